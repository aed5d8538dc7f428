namespace Tintaria.Text;

/// <summary>
/// Renders labels to RGBA images and keeps them: rendering the same block again returns the same
/// <see cref="TextImage"/> instance without drawing, so a caller can compare references to know when to
/// upload a new texture. Safe to use from several threads.
/// </summary>
public sealed class TextRenderer
{
    public const int DefaultCacheCapacity = 256;

    readonly object gate = new();
    readonly TextImageCache cache;

    public TextRenderer(FontLibrary? fonts = null, int cacheCapacity = DefaultCacheCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cacheCapacity);
        Engine = new TextLayoutEngine(fonts ?? FontLibrary.Shared);
        cache = new TextImageCache(cacheCapacity);
    }

    public TextLayoutEngine Engine { get; }

    public int CacheHits
    {
        get { lock (gate) { return cache.Hits; } }
    }

    public int CacheMisses
    {
        get { lock (gate) { return cache.Misses; } }
    }

    public int CachedImages
    {
        get { lock (gate) { return cache.Count; } }
    }

    public TextImage Render(TextBlock block)
    {
        lock (gate)
        {
            return cache.GetOrAdd(block, b => TextRasterizer.Rasterize(Engine.Layout(b)));
        }
    }

    /// <summary>The block's layout (sizes, lines, glyphs) without drawing it.</summary>
    public TextLayout Measure(TextBlock block) => Engine.Layout(block);

    public void ClearCache()
    {
        lock (gate)
        {
            cache.Clear();
        }
    }
}
