using System.Text.Encodings.Web;
using System.Text.Json;
using Lumo.Shell;

namespace Tintaria.Tools.Library.Packaging;

/// <summary>The remote-configuration document: the store's app version and the contact texts, whose lines are
/// separated by commas (so no line may hold a comma of its own).</summary>
public static class RemoteConfigDocument
{
    public const string AppVersion = "1.0.16";

    public static byte[] Json()
    {
        var india = new[] { AppSettings.ContactEmail }.Concat(AppSettings.IndiaPhones).ToArray();
        var usa = new[] { AppSettings.ContactEmail, AppSettings.UsaPhone };
        var values = new Dictionary<string, string>
        {
            ["AppVersion"] = AppVersion,
            ["IndiaContactText"] = Lines(india),
            ["UsaContactText"] = Lines(usa),
            ["IndiaPopupText"] = Lines(india.Take(3)),
            ["UsaPopupText"] = Lines(usa),
        };
        return JsonSerializer.SerializeToUtf8Bytes(values, new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    static string Lines(IEnumerable<string> lines) =>
        string.Join(',', lines.Select(line => line.Contains(',') ? throw new InvalidOperationException($"A contact line holds a comma: {line}") : line));
}
