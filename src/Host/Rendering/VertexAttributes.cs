namespace Tintaria.Host;

/// <summary>The vertex attribute locations every built-in shader declares with explicit layout qualifiers.</summary>
static class VertexAttributes
{
    public const int Position = 0;
    public const int Normal = 1;
    public const int Color = 2;

    /// <summary>Texture-coordinate channel 0; channels 1 to 3 follow at UV + 1 to UV + 3.</summary>
    public const int UV = 3;
}
