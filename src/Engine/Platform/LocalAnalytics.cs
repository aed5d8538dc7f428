using System.Text.Json;

namespace Tintaria.Engine;

/// <summary>
/// Keeps events as JSON lines in "analytics.jsonl" in the data folder, and posts each one to a collector when an
/// address is set. Never blocks a frame and never fails the app: a failed post is logged once.
/// </summary>
public sealed class LocalAnalytics(string folder, Uri? collector = null) : IAnalytics
{
    public const string SignInEvent = "login";

    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };
    readonly object gate = new();
    bool postFailed;

    public string FilePath => Path.Combine(folder, "analytics.jsonl");

    public void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null)
    {
        var line = JsonSerializer.Serialize(new { @event = name, time = DateTimeOffset.UtcNow.ToString("o"), parameters = parameters ?? new Dictionary<string, string>() });
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(folder);
                File.AppendAllText(FilePath, line + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Analytics event {name} not kept: {e.Message}");
            }
        }
        if (collector is not null)
        {
            _ = Post(line);
        }
    }

    async Task Post(string line)
    {
        try
        {
            using var content = new StringContent(line, System.Text.Encoding.UTF8, "application/json");
            using var response = await Http.PostAsync(collector, content).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            if (!postFailed)
            {
                postFailed = true;
                Log.Warning($"Analytics collector {collector} not reached: {e.Message}");
            }
        }
    }
}
