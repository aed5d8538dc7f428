using Tintaria.Host.UI;

namespace Lumo.Catalogue;

/// <summary>One drawing of a book's asset. <see cref="model_name"/> is the key of everything that belongs to it.</summary>
[Serializable]
public sealed class ModelData
{
    public string? model_name;
    public int model_id;
    public string? model_label;
    public string? model_localisation_key;
    public string? model_asset_url;
    public string? model_pdf_url;
    public string? model_video_url;
    public Sprite? model_scan_icon;
    public Sprite? model_image;
}
