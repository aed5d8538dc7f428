namespace Tintaria.Engine;

/// <summary>Hands a text or a file to the user to share.</summary>
public interface IShareSheet
{
    void ShareText(string text);

    void ShareFile(string path, string? text = null);
}
