namespace Tintaria.Tools.Library.Validate;

/// <summary>One way the library breaks what the app relies on: the rule, the record it concerns, and what is wrong.</summary>
public sealed record ValidationProblem(string Rule, string Record, string Message)
{
    public override string ToString() => $"[{Rule}] {Record}: {Message}";
}
