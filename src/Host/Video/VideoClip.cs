using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>A video file that players refer to: where it is (a local path, a file:// or http(s) address).</summary>
public sealed class VideoClip : DataAsset
{
    public VideoClip()
    {
    }

    public VideoClip(string location, string name = "")
    {
        Location = location;
        Name = name.Length > 0 ? name : System.IO.Path.GetFileNameWithoutExtension(location);
    }

    public string Location { get; set; } = "";
}
