using Tintaria.Engine;

namespace Tintaria.Tools.Library.Models;

/// <summary>An asset bound for a content package under <paramref name="Name"/>; <paramref name="Encoded"/> holds its
/// file bytes when the asset cannot encode itself here (pictures, whose pixels need a window to read back).</summary>
public sealed record PackageAsset(string Name, Asset Asset, byte[]? Encoded = null)
{
    public void AddTo(PackageBuilder builder)
    {
        if (Encoded is null)
        {
            builder.Add(Name, Asset);
        }
        else
        {
            builder.AddBytes(Name, Asset, Encoded);
        }
    }
}
