/*
 * Carries one drawing's catalogue values together with its download state: the constructor sets
 * the former, while ModelManager sets the package and the downloaded mark on opening and resets
 * them on clearing.
 */
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Catalogue;

/// <summary>The runtime record of one drawing, shared by reference for the whole run.</summary>
public sealed class ModelInfo : IComparable<ModelInfo>
{
    public string? model_name;
    public int model_id;
    public string? model_label;
    public string? model_localisation_key;
    public string? model_asset_url;
    public string? model_pdf_url;
    /// <summary>
    /// Split at "/", this must give at least eight pieces, because ModelManager.VideoPath takes the
    /// eighth as the local file name.
    /// </summary>
    public string? model_video_url;
    /// <summary>
    /// Non-null does not mean usable: readers also test IsLoaded. Drawings sharing a demo slot can
    /// hold the same package.
    /// </summary>
    public ContentPackage? bundle;
    public Sprite? image_scan_icon;
    public Sprite? image_button;
    public bool assetDownloaded;

    /// <summary>
    /// Both sprites have one type, so swapping them compiles unnoticed: the button picture comes
    /// before the scan icon.
    /// </summary>
    public ModelInfo(string? model_name, int model_id, string? model_label, string? model_localisation_key, string? model_asset_url,
        string? model_pdf_url, Sprite? image_button, Sprite? image_scan_icon, string? model_video_url)
    {
        this.model_name = model_name;
        this.model_id = model_id;
        this.model_label = model_label;
        this.model_localisation_key = model_localisation_key;
        this.model_asset_url = model_asset_url;
        this.model_pdf_url = model_pdf_url;
        this.image_button = image_button;
        this.image_scan_icon = image_scan_icon;
        this.model_video_url = model_video_url;
    }

    public string? Model_name { get => model_name; set => model_name = value; }
    public int Model_id { get => model_id; set => model_id = value; }
    public string? Model_label { get => model_label; set => model_label = value; }
    public string? Model_localisation_key { get => model_localisation_key; set => model_localisation_key = value; }
    public string? Model_asset_url { get => model_asset_url; set => model_asset_url = value; }
    public string? Model_pdf_url { get => model_pdf_url; set => model_pdf_url = value; }
    public string? Model_video_url { get => model_video_url; set => model_video_url = value; }
    public ContentPackage? Bundle { get => bundle; set => bundle = value; }
    public Sprite? Image_scan_icon { get => image_scan_icon; set => image_scan_icon = value; }
    public Sprite? Image_button { get => image_button; set => image_button = value; }
    public bool AssetDownloaded { get => assetDownloaded; set => assetDownloaded = value; }

    /// <summary>
    /// Lets ModelManager.SortInfos order a list by ascending id: 3 against 7 gives a negative
    /// result, and null sorts first. Equal ids give 0, and List.Sort does not keep their order.
    /// </summary>
    public int CompareTo(ModelInfo? comparePart) => comparePart is null ? 1 : model_id.CompareTo(comparePart.model_id);
}
