namespace Tintaria.Engine;

/// <summary>Records usage events (a standard sign-in, screens, actions).</summary>
public interface IAnalytics
{
    void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null);
}
