using System.Text.Json;
using Tintaria.Content.Net;
using Tintaria.Engine;

namespace Tintaria.Content;

/// <summary>
/// Remotely configured texts: a JSON object of keys and texts fetched from an address. Every read answers with
/// the last value received, in this run or an earlier one (they are kept in a JSON file in the data folder), or
/// with the caller's default. A failed fetch is logged and leaves the last values in place.
/// Reads are safe from any thread while a fetch runs.
/// </summary>
public sealed class RemoteConfig
{
    public const string StoreFileName = "remote_config.json";

    static readonly JsonSerializerOptions StoreFormat = new() { WriteIndented = true };

    readonly WebOptions options;
    volatile IReadOnlyDictionary<string, string> values;

    /// <param name="address">Where the JSON document is fetched from.</param>
    /// <param name="storePath">The file that keeps the last values; by default in the app's data folder.</param>
    public RemoteConfig(string address, string? storePath = null, WebOptions? options = null)
    {
        Address = address;
        StorePath = Path.GetFullPath(storePath ?? Path.Join(AppPaths.DataFolder, StoreFileName));
        this.options = options ?? new WebOptions { Timeout = TimeSpan.FromSeconds(30), Retries = 2 };
        values = LoadStored();
    }

    public string Address { get; }

    public string StorePath { get; }

    /// <summary>Raised after a fetch has brought new values, on the fetch's thread.</summary>
    public event Action? Updated;

    /// <summary>The last values received.</summary>
    public IReadOnlyDictionary<string, string> Values => values;

    /// <summary>The last value received for <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public string Get(string key, string defaultValue) => values.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>Fetches the document and keeps its values; false (values unchanged) when that fails.</summary>
    public async Task<bool> FetchAsync(CancellationToken cancellationToken = default)
    {
        using var request = Web.GetText(Address, options, cancellationToken);
        var text = await request.Task;
        if (text is null)
        {
            Log.Warning($"Remote configuration not fetched, keeping the last values: {request.Error}");
            return false;
        }
        var received = Parse(text, Address);
        if (received is null)
        {
            return false;
        }
        values = received;
        Store(received);
        Log.Info($"Remote configuration: {received.Count} values from {Address}");
        try
        {
            Updated?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Remote configuration: an update handler failed");
        }
        return true;
    }

    /// <summary>
    /// The document's texts; numbers and true/false count as their text, other values are skipped. Null, with a
    /// warning naming <paramref name="source"/>, when the document cannot be used.
    /// </summary>
    public static Dictionary<string, string>? Parse(string json, string source)
    {
        var result = Read(json, out var problem);
        if (result is null)
        {
            Log.Warning($"Remote configuration from {source} {problem}; keeping the last values");
        }
        return result;
    }

    /// <summary>
    /// Reads a document; null with the reason when it is no JSON object or holds a text that is no text (an
    /// escaped lone surrogate such as "\ud800" parses but cannot be turned into a string).
    /// </summary>
    static Dictionary<string, string>? Read(string json, out string problem)
    {
        problem = "";
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "is not a JSON object";
                return null;
            }
            var result = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        result[property.Name] = property.Value.GetString()!;
                        break;
                    case JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False:
                        result[property.Name] = property.Value.GetRawText();
                        break;
                    default:
                        Log.Warning($"Remote configuration: \"{property.Name}\" is not a text; skipped");
                        break;
                }
            }
            return result;
        }
        catch (JsonException e)
        {
            problem = $"is not valid JSON ({e.Message})";
            return null;
        }
        catch (InvalidOperationException e)
        {
            problem = $"holds a text that is not valid Unicode ({e.Message})";
            return null;
        }
    }

    /// <summary>The values kept by an earlier run; a damaged file is moved aside (kept for a look) and the run starts from the defaults.</summary>
    IReadOnlyDictionary<string, string> LoadStored()
    {
        string text;
        try
        {
            if (!File.Exists(StorePath))
            {
                return new Dictionary<string, string>();
            }
            text = File.ReadAllText(StorePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Remote configuration: cannot read {StorePath}: {e.Message}");
            return new Dictionary<string, string>();
        }
        if (Read(text, out var problem) is { } stored)
        {
            return stored;
        }
        try
        {
            var aside = BrokenStoreFiles.MoveAside(StorePath);
            Log.Warning($"Remote configuration: the stored file {StorePath} {problem}; kept it as {aside} and started from the defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Remote configuration: the stored file {StorePath} {problem} and cannot be moved aside ({e.Message}); started from the defaults.");
        }
        return new Dictionary<string, string>();
    }

    void Store(Dictionary<string, string> received)
    {
        try
        {
            var sorted = new SortedDictionary<string, string>(received, StringComparer.Ordinal);
            AtomicFile.WriteAllText(StorePath, JsonSerializer.Serialize(sorted, StoreFormat));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Remote configuration: cannot keep the values in {StorePath}: {e.Message}");
        }
    }
}
