namespace Tintaria.Engine;

/// <summary>One line of a scripted session: a verb and its arguments, with the line number for messages.</summary>
public sealed record ScriptStep(int Line, string Verb, IReadOnlyList<string> Arguments)
{
    public string Argument(int index) => index < Arguments.Count ? Arguments[index] : "";

    public override string ToString() => $"line {Line}: {Verb} {string.Join(' ', Arguments.Select(a => a.Contains(' ') ? $"\"{a}\"" : a))}".TrimEnd();
}
