using Tintaria.Engine;

namespace Tintaria.Tools.Library.Models;

/// <summary>A drawing's model template and every asset it refers to (meshes, materials, pictures, clips, sounds).</summary>
public sealed record ModelBuild(Template Template, IReadOnlyList<PackageAsset> Assets);
