/*
 * Holds what the catalogue asset stores for one book; BookManager.LoadBookData copies each entry
 * into a BookInfo, resolving the PDF address on the way.
 */
using Tintaria.Host.UI;

namespace Lumo.Catalogue;

/// <summary>One book of the catalogue asset.</summary>
[Serializable]
public sealed class BookData
{
    public int book_id;
    public string? book_name;
    public string? book_label;
    public Sprite? book_title_english;
    public Sprite? book_title_gujarati;
    public string? book_localisation_key;
    public string? book_pdf_url;
    public Sprite? book_gujarati_image;
    public Sprite? book_english_image;
    public ModelDataSO? dataSOModel;
}
