/*
 * Gives the material and sprite codecs one shared form for four-number vectors, an object with X,
 * Y, Z and W, and a lookup for required properties. Malformed input ends in a PackageException
 * whose message says what was being read.
 */
using System.Numerics;
using System.Text.Json;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>JSON pieces shared by the host's codecs.</summary>
static class CodecJson
{
    public static void WriteVector(Utf8JsonWriter json, string name, Vector4 v)
    {
        json.WriteStartObject(name);
        json.WriteNumber("X", v.X);
        json.WriteNumber("Y", v.Y);
        json.WriteNumber("Z", v.Z);
        json.WriteNumber("W", v.W);
        json.WriteEndObject();
    }

    public static Vector4 ReadVector(JsonElement json, string what)
    {
        try
        {
            // A missing member, a value that is no object or a member that is no number throws
            // here and is rewrapped below; extra members are ignored.
            return new Vector4(json.GetProperty("X").GetSingle(), json.GetProperty("Y").GetSingle(), json.GetProperty("Z").GetSingle(), json.GetProperty("W").GetSingle());
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new PackageException($"{what} is not a vector {{X, Y, Z, W}}: {json.GetRawText()}", e);
        }
    }

    /// <summary>
    /// The kind is tested first because TryGetProperty throws on anything but an object.
    /// </summary>
    public static JsonElement Property(JsonElement json, string name, string what) =>
        json.ValueKind == JsonValueKind.Object && json.TryGetProperty(name, out var value)
            ? value
            : throw new PackageException($"{what} has no \"{name}\"");
}
