namespace Tintaria.Engine;

/// <summary>
/// The codecs by kind. <see cref="Default"/> starts with the engine's kinds (templates, data assets, text, raw
/// bytes); the host adds its own at start-up. Registering a kind again replaces its codec.
/// </summary>
public sealed class AssetCodecs
{
    readonly object gate = new();
    readonly List<IAssetCodec> codecs = [];

    /// <summary>The codecs that packages use unless given others.</summary>
    public static AssetCodecs Default { get; } = WithEngineKinds();

    public static AssetCodecs WithEngineKinds()
    {
        var set = new AssetCodecs();
        set.Register(new TemplateCodec());
        set.Register(new DataAssetCodec());
        set.Register(new TextAssetCodec());
        set.Register(new BytesAssetCodec());
        return set;
    }

    public IReadOnlyList<string> Kinds
    {
        get
        {
            lock (gate)
            {
                return [.. codecs.Select(c => c.Kind)];
            }
        }
    }

    public void Register(IAssetCodec codec)
    {
        lock (gate)
        {
            codecs.RemoveAll(c => c.Kind == codec.Kind);
            codecs.Add(codec);
        }
    }

    public IAssetCodec? ForKind(string kind)
    {
        lock (gate)
        {
            return codecs.Find(c => c.Kind == kind);
        }
    }

    /// <summary>The codec that writes <paramref name="type"/>: of those that handle it, the one for the nearest base type.</summary>
    public IAssetCodec? ForType(Type type)
    {
        lock (gate)
        {
            return codecs.Where(c => c.Handles(type)).OrderBy(c => Distance(type, c.AssetType)).FirstOrDefault();
        }
    }

    static int Distance(Type type, Type ancestor)
    {
        var steps = 0;
        for (var t = type; t is not null && t != ancestor; t = t.BaseType)
        {
            steps++;
        }
        return steps;
    }
}
