/*
 * Builds one package in a temporary folder, then times two things on that file: reading its raw
 * bytes, and loading, instantiating and unloading it. Build makes the template out of Part
 * components, and Timing.Median supplies both figures, so their ratio shows what the loader adds
 * to the plain read. The folder is deleted even when a step throws.
 */
using System.Numerics;
using Tintaria.Engine;

namespace Tintaria.Bench.Content;

/// <summary>
/// Time to load a cached package and instantiate its template, against reading the same file's bytes in the same
/// run (the floor any loader pays).
/// </summary>
public static class PackageLoadBenchmark
{
    public sealed class Part : Behaviour
    {
        public string Label = "";
        public Vector3 Offset;
        public Part? Next;
        public List<float> Weights = [];
    }

    public static void Run(bool quick)
    {
        Log.ToConsole = false;
        var folder = Directory.CreateTempSubdirectory("tintaria-load-bench-").FullName;
        try
        {
            var path = Path.Combine(folder, "model");
            var objects = quick ? 200 : 1000;
            Build(objects).Write(path);
            var size = new FileInfo(path).Length;
            var rounds = quick ? 5 : 20;

            var read = Timing.Median(rounds, () => File.ReadAllBytes(path));
            // Created outside the timed action, so its cost is not counted, and disposed before
            // the finally block deletes the folder.
            using var world = new World(fixedStep: 1.0 / 60);
            var load = Timing.Median(rounds, () =>
            {
                var package = ContentPackage.Load(path);
                package.Instantiate("model");
                package.Unload(destroyObjects: true);
            });
            Console.WriteLine($"package load: {objects} objects, {size / 1024} KB; read bytes {read:F2} ms, load + instantiate {load:F2} ms, ratio {load / read:F1}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static PackageBuilder Build(int objects)
    {
        // A fixed seed gives the weights and pixels the same values on every run.
        var random = new Random(7);
        var template = Template.Create("model", root =>
        {
            Part? previous = null;
            for (var i = 0; i < objects; i++)
            {
                var part = Template.AddChild(root, "part " + i).AddComponent<Part>();
                part.Label = "part " + i;
                part.Offset = new Vector3(i, i * 0.5f, -i);
                part.Weights = Enumerable.Range(0, 16).Select(_ => (float)random.NextDouble()).ToList();
                // Links each part to the one before it: part 0 keeps null and part 199 heads a
                // chain of 200.
                part.Next = previous;
                previous = part;
            }
        });
        var pixels = new byte[2 * 1024 * 1024];
        random.NextBytes(pixels);
        return new PackageBuilder("model").AddTemplate(template).AddBytes("texture", "Bytes", pixels);
    }
}
