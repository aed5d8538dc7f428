using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>The host's asset kinds for content packages: pictures, sprites, meshes, materials and sounds.</summary>
public static class HostAssetCodecs
{
    /// <summary>Adds the host's kinds to <paramref name="codecs"/> (by default the set packages use unless given another).</summary>
    public static void Register(AssetCodecs? codecs = null)
    {
        // Decoding goes through raylib, whose information lines would drown the app's own log.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        codecs ??= AssetCodecs.Default;
        codecs.Register(new TextureCodec());
        codecs.Register(new SpriteCodec());
        codecs.Register(new MeshCodec());
        codecs.Register(new MaterialCodec());
        codecs.Register(new AudioClipCodec());
    }
}
