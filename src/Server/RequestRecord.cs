namespace Tintaria.Server;

/// <summary>One answered request: what was asked, the status sent and the body bytes actually written.</summary>
public sealed record RequestRecord(string Method, string Path, int Status, long Bytes)
{
    public override string ToString() => $"{Method} {Path} {Status} {Bytes} bytes";
}
