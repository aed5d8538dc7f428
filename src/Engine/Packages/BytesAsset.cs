namespace Tintaria.Engine;

/// <summary>Raw bytes carried by a content package as they were written (kind "Bytes").</summary>
public sealed class BytesAsset : Asset
{
    public BytesAsset(byte[] bytes, string name = "")
    {
        Bytes = bytes;
        Name = name;
    }

    public byte[] Bytes { get; }
}
