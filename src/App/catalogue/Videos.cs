using Tintaria.Engine;

namespace Lumo.Catalogue;

/// <summary>The local video file of the drawing being shown.</summary>
public sealed class Videos
{
    public string? name;
    public string videoClipPath;

    public Videos(string? name, string videoClip)
    {
        this.name = name;
        videoClipPath = videoClip;
    }

    /// <summary>The video path of a drawing: the data folder, "/", the name, "_Video.mp4".</summary>
    public static string PathFor(string modelName) => AppPaths.DataFolder + "/" + modelName + "_Video.mp4";
}
