/*
 * Builds the extension-to-type table that ContentServer gives its static file stage: Create takes
 * the ASP.NET Core defaults and sets the entries below over them.
 */
using Microsoft.AspNetCore.StaticFiles;

namespace Tintaria.Server;

/// <summary>Content types by file extension. Packages (often extensionless, named after a drawing) are binary.</summary>
static class ContentTypes
{
    public const string Package = "application/octet-stream";

    public static FileExtensionContentTypeProvider Create()
    {
        var provider = new FileExtensionContentTypeProvider();
        var map = provider.Mappings;
        // The indexer adds a missing extension or replaces its default, where Add would throw on a
        // duplicate.
        map[".pkg"] = Package;
        map[".bin"] = Package;
        map[".zip"] = Package;
        map[".mp4"] = "video/mp4";
        map[".png"] = "image/png";
        map[".jpg"] = "image/jpeg";
        map[".jpeg"] = "image/jpeg";
        map[".pdf"] = "application/pdf";
        map[".json"] = "application/json";
        map[".csv"] = "text/csv";
        return provider;
    }
}
