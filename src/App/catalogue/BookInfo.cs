/*
 * Carries one book's data from the catalogue asset to the shelf and the menus.
 * BookManager.SetBookInfo makes a record per catalogue entry, and SortInfos then orders the
 * records through CompareTo. The shelf buttons' click handlers and BookManager.activeBook hold the
 * same object, so a change made through one is seen by the others.
 */
using Tintaria.Host.UI;

namespace Lumo.Catalogue;

/// <summary>The runtime record of one book, shared by reference for the whole run.</summary>
public sealed class BookInfo : IComparable<BookInfo>
{
    public Sprite? image_english;
    public Sprite? image_gujarati;
    public Sprite? book_title_eng;
    public Sprite? book_title_guj;
    public int book_id;
    public string? book_name;
    public string? book_label;
    public string? book_localisation_key;
    public string? book_pdf_url;
    public List<ModelInfo> modelInfos;

    /// <summary>
    /// The four pictures share one type, so the compiler will not catch a swapped pair: titles come
    /// before covers, and English before Gujarati in both pairs.
    /// </summary>
    public BookInfo(int book_id, string? book_name, string? book_label, Sprite? book_title_eng, Sprite? book_title_guj,
        string? book_localisation_key, string? book_pdf_url, Sprite? image_english_sprite, Sprite? image_gujarati_sprite, List<ModelInfo> modelInfos)
    {
        this.book_id = book_id;
        this.book_name = book_name;
        this.book_label = book_label;
        this.book_title_eng = book_title_eng;
        this.book_title_guj = book_title_guj;
        this.book_localisation_key = book_localisation_key;
        this.book_pdf_url = book_pdf_url;
        image_english = image_english_sprite;
        image_gujarati = image_gujarati_sprite;
        // The list is kept, not copied: SortInfos later sorts the drawings in this same list.
        this.modelInfos = modelInfos;
    }

    /// <summary>
    /// Each property reads and writes the public field of the same name, so both routes see one
    /// value.
    /// </summary>
    public Sprite? Image_english { get => image_english; set => image_english = value; }
    public Sprite? Image_gujarati { get => image_gujarati; set => image_gujarati = value; }
    public Sprite? Book_title_eng { get => book_title_eng; set => book_title_eng = value; }
    public Sprite? Book_title_guj { get => book_title_guj; set => book_title_guj = value; }
    public int Book_id { get => book_id; set => book_id = value; }
    public string? Book_name { get => book_name; set => book_name = value; }
    public string? Book_label { get => book_label; set => book_label = value; }
    public string? Book_localisation_key { get => book_localisation_key; set => book_localisation_key = value; }
    public string? Book_pdf_url { get => book_pdf_url; set => book_pdf_url = value; }
    public List<ModelInfo> ModelInfos { get => modelInfos; set => modelInfos = value; }

    /// <summary>By id, as signed integers; an absent record sorts first.</summary>
    public int CompareTo(BookInfo? comparePart) => comparePart is null ? 1 : book_id.CompareTo(comparePart.book_id);

    /// <summary>The cover for the stored language: 0 is English, any other value Gujarati.</summary>
    public Sprite? CoverFor(int language) => language == 0 ? image_english : image_gujarati;

    /// <summary>
    /// Follows the language rule of CoverFor, so 0 gives the English title and 1 the Gujarati one;
    /// null when the chosen picture is not set.
    /// </summary>
    public Sprite? TitleFor(int language) => language == 0 ? book_title_eng : book_title_guj;
}
