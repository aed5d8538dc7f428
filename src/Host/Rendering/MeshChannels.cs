namespace Tintaria.Host;

/// <summary>The parts of a mesh that can change and need sending to the graphics device again.</summary>
[Flags]
public enum MeshChannels
{
    None = 0,
    Positions = 1,
    Normals = 2,
    Colors = 4,
    UV = 8,
    UV2 = 16,
    UV3 = 32,
    UV4 = 64,
    Indices = 128,
    All = 255,
}
