namespace Tintaria.Host;

/// <summary>How a shader's pixels meet what is already drawn.</summary>
public enum ShaderBlend
{
    Opaque,

    /// <summary>Straight alpha over what is behind; drawn after the opaque pass, far to near, without depth writes.</summary>
    Alpha,
}

/// <summary>Which faces a shader draws.</summary>
public enum ShaderCull
{
    Back,
    Off,
}
