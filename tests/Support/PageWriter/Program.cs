// Usage: PageWriter <data folder> <width> <height>
// Saves the page Animals/Cat again and again through the app's store, each round painted with its own pattern
// (see Pattern), printing "<round> ok" once the save has returned. Runs until killed.
using Lumo.Colouring;
using Tintaria.Host.Painting;

if (args.Length != 3)
{
    Console.Error.WriteLine("usage: PageWriter <data folder> <width> <height>");
    return 2;
}
int width = int.Parse(args[1]), height = int.Parse(args[2]);
var store = new ColouredPageStore(args[0], "Animals", "Cat");
var paper = new byte[width * height * 4];
Array.Fill(paper, (byte)255);
var art = new LineArt(width, height, paper);
var layer = new PaintLayer(width, height);
var stdout = Console.Out;
for (var round = 1; ; round++)
{
    for (var i = 0; i < layer.Pixels.Length; i++)
    {
        layer.Pixels[i] = Pattern(round, i);
    }
    if (!store.Save(layer, art))
    {
        return 1;
    }
    stdout.WriteLine($"{round} ok");
    stdout.Flush();
}

/// <summary>Red and green hold the round's number; blue is noise, so the file is large and a cut one is plain.</summary>
static uint Pattern(int round, int pixel) => PaintLayer.Pack((byte)round, (byte)(round >> 8), (byte)((uint)(pixel + round) * 2654435761u >> 24));
