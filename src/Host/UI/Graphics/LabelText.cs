using Tintaria.Text;

namespace Tintaria.Host.UI;

/// <summary>The text renderer every label shares, so equal labels share one rendered image.</summary>
public static class LabelText
{
    static readonly Lazy<TextRenderer> Shared = new(() => new TextRenderer());

    public static TextRenderer Renderer => Shared.Value;
}
