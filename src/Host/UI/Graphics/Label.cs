using System.Numerics;
using Raylib_cs;
using Tintaria.Engine;
using Tintaria.Text;

namespace Tintaria.Host.UI;

/// <summary>
/// Text with rich-text mark-up, laid out in its rectangle. The text engine renders it to a bitmap at the window's
/// resolution, which is uploaded as a texture and drawn again unchanged until the text, size, style or box change.
/// </summary>
public sealed class Label : Graphic, ITextDisplay
{
    string text = "";
    float fontSize = 48f;
    bool bold;
    bool italic;
    HorizontalAlignment horizontalAlignment = HorizontalAlignment.Center;
    VerticalAlignment verticalAlignment = VerticalAlignment.Middle;
    bool wrap = true;
    bool bestFit;
    float minFontSize = 16f;
    float lineSpacing = 1f;

    [NonSerialized]
    TextBlock? renderedBlock;

    [NonSerialized]
    TextImage? renderedImage;

    [NonSerialized]
    Texture? texture;

    public Label() => RaycastTarget = false;

    /// <summary>The mark-up text.</summary>
    public string Text { get => text; set => text = value ?? ""; }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get => fontSize; set => fontSize = Math.Max(1, value); }

    public bool Bold { get => bold; set => bold = value; }

    public bool Italic { get => italic; set => italic = value; }

    public HorizontalAlignment HorizontalAlignment { get => horizontalAlignment; set => horizontalAlignment = value; }

    public VerticalAlignment VerticalAlignment { get => verticalAlignment; set => verticalAlignment = value; }

    /// <summary>Wrap words at the rectangle's width.</summary>
    public bool Wrap { get => wrap; set => wrap = value; }

    /// <summary>Shrink the text until it fits the rectangle, down to <see cref="MinFontSize"/>.</summary>
    public bool BestFit { get => bestFit; set => bestFit = value; }

    public float MinFontSize { get => minFontSize; set => minFontSize = Math.Max(1, value); }

    public float LineSpacing { get => lineSpacing; set => lineSpacing = value > 0 ? value : 1f; }

    /// <summary>The text as the user reads it, without mark-up.</summary>
    public string DisplayedText => RichTextParser.ToPlainText(text);

    /// <summary>The image last drawn (null before the first draw or for empty text).</summary>
    public TextImage? RenderedImage => renderedImage;

    /// <summary>The text block for a box of the given size in window pixels at the given canvas scale.</summary>
    public TextBlock BlockFor(Vector2 boxPixels, float canvasScale) =>
        new(text, fontSize * canvasScale)
        {
            // Whole pixels, so a box that moves by a fraction does not render the text again.
            Width = MathF.Round(boxPixels.X),
            Height = MathF.Round(boxPixels.Y),
            HorizontalAlignment = horizontalAlignment,
            VerticalAlignment = verticalAlignment,
            Wrap = wrap,
            BestFit = bestFit,
            MinFontSize = minFontSize * canvasScale,
            LineSpacing = lineSpacing,
            Bold = bold,
            Italic = italic,
            // The alpha fades through the tint so that fading does not render again.
            Color = new TextColor(Color.R, Color.G, Color.B),
        };

    protected override bool ColourInTexture => true;

    protected override void Draw(UiDrawContext context, in UiFrame frame, Color tint, bool shadowPass)
    {
        if (text.Length == 0)
        {
            return;
        }
        // Rendered at the canvas's resolution and scaled when a control scales it, so a press does not re-render.
        var scale = frame.VisualScale;
        var box = new Vector2(frame.Rect.Width / scale.X, frame.Rect.Height / scale.Y);
        var image = Prepare(BlockFor(box, frame.CanvasScale));
        if (image is null || texture is null)
        {
            return;
        }
        var x = frame.Rect.X - image.OriginX * scale.X;
        var y = frame.Rect.Y - image.OriginY * scale.Y;
        if (scale == Vector2.One)
        {
            // Whole pixels keep the glyphs sharp.
            x = MathF.Round(x);
            y = MathF.Round(y);
        }
        UiDraw.Texture(texture, new Rectangle(0, 0, image.Width, image.Height), new Rectangle(x, y, image.Width * scale.X, image.Height * scale.Y), tint);
    }

    /// <summary>Renders the block when it changed and uploads the image when the renderer made a new one.</summary>
    TextImage? Prepare(TextBlock block)
    {
        if (block == renderedBlock && renderedImage is not null)
        {
            return renderedImage;
        }
        renderedBlock = block;
        var image = LabelText.Renderer.Render(block);
        if (ReferenceEquals(image, renderedImage) && texture is not null)
        {
            return image;
        }
        ReleaseTexture();
        renderedImage = image;
        if (image.Width > 0 && image.Height > 0)
        {
            texture = new Texture(image.Width, image.Height, image.Pixels, "label");
        }
        return image;
    }

    void ReleaseTexture()
    {
        if (texture is not null)
        {
            World?.DestroyImmediate(texture);
            texture = null;
        }
    }

    protected override void OnDestroy() => ReleaseTexture();
}
