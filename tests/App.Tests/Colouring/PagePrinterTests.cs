/*
 * Checks the PDF that PagePrinter.WritePdf makes from an RGBA picture by searching its raw bytes
 * as text, so no PDF reader is needed.
 */
using System.Text;
using Lumo.Colouring;

namespace Lumo.Tests.Colouring;

public sealed class PagePrinterTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tintaria-print-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_printed_page_is_one_A4_sheet_and_leaves_no_partial_file()
    {
        // The folder "sub" does not exist yet, so WritePdf has to create it.
        var path = Path.Combine(folder, "sub", "print.pdf");
        var rgba = new byte[124 * 175 * 4];
        Array.Fill(rgba, (byte)200);
        PagePrinter.WritePdf(path, 124, 175, rgba);

        // Latin-1 maps each byte to one character, so binary data in the file cannot upset the
        // search.
        var text = Encoding.Latin1.GetString(File.ReadAllBytes(path));
        Assert.StartsWith("%PDF-", text);
        Assert.Contains("/Count 1", text);
        var box = System.Text.RegularExpressions.Regex.Match(text, @"/MediaBox \[0 0 ([\d.]+) ([\d.]+)\]");
        Assert.True(box.Success);
        // A4 in points, as the PDF writer rounds it.
        Assert.InRange(double.Parse(box.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 594.5, 596);
        Assert.InRange(double.Parse(box.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 841, 843);
        // A temporary file left beside the PDF would show up as a second name here.
        Assert.Equal(["print.pdf"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }
}
