namespace Tintaria.Engine;

/// <summary>A plain text asset (a table, a licence, a script) carried by a content package.</summary>
public class TextAsset : DataAsset
{
    public string Text = "";
}
