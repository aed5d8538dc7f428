using Tintaria.Engine;
using Tintaria.Tools.Library.Models;

namespace Tintaria.Tools.Library.Packaging;

/// <summary>A drawing's content package: its model template (named exactly after the drawing) with every asset the
/// template uses. The package is named after its cache name, the lower-cased drawing name.</summary>
public static class DrawingPackager
{
    public static byte[] Package(ModelSources sources)
    {
        var build = ModelTemplateBuilder.Build(sources);
        var builder = new PackageBuilder(sources.Drawing.Name.ToLowerInvariant());
        builder.AddTemplate(build.Template);
        foreach (var asset in build.Assets)
        {
            asset.AddTo(builder);
        }
        return builder.ToArray();
    }
}
