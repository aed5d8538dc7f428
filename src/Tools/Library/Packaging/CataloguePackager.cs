using Lumo.Catalogue;
using Tintaria.Engine;
using Tintaria.Host.UI;
using Tintaria.Tools.Library.Build;
using Tintaria.Tools.Library.Models;

namespace Tintaria.Tools.Library.Packaging;

/// <summary>
/// "book_bundle": the template "BookDataManager" whose component holds the BookDataSO, one ModelDataSO per book and
/// every picture the menus show (covers, titles, drawing buttons, scan icons). Books and drawings keep their
/// authoring order (ids out of order: the app sorts them); the demo book is not part of the catalogue.
/// </summary>
public static class CataloguePackager
{
    public const string PackageName = "book_bundle";
    public const string TemplateName = "BookDataManager";

    /// <param name="read">Reads a library file by its path inside the content folder.</param>
    public static byte[] Package(LibraryManifest manifest, Func<string, byte[]> read)
    {
        var builder = new PackageBuilder(PackageName);
        var pictures = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        Sprite Picture(string path)
        {
            if (!pictures.TryGetValue(path, out var sprite))
            {
                var texture = PackagePictures.Texture("texture/" + path, read(path));
                var spriteAsset = PackagePictures.Sprite("sprite/" + path, texture);
                texture.AddTo(builder);
                spriteAsset.AddTo(builder);
                sprite = (Sprite)spriteAsset.Asset;
                pictures.Add(path, sprite);
            }
            return sprite;
        }

        var catalogue = new BookDataSO { Name = "BookDataSO" };
        foreach (var book in manifest.Books.Where(b => !b.Demo && !b.Colouring))
        {
            var drawings = new ModelDataSO { Name = "ModelDataSO/" + book.Name };
            foreach (var drawing in book.Drawings)
            {
                drawings.modelDatas.Add(new ModelData
                {
                    model_name = drawing.Name,
                    model_id = drawing.Id,
                    model_label = drawing.Label.En,
                    model_localisation_key = drawing.LocalisationKey,
                    model_asset_url = ContentAddresses.Url(drawing.Package),
                    model_pdf_url = ContentAddresses.Url(drawing.PagePdf),
                    model_video_url = drawing.Video is null ? null : ContentAddresses.Url(drawing.Video),
                    model_scan_icon = Picture(drawing.ScanIcon),
                    model_image = Picture(drawing.Button),
                });
            }
            builder.Add(drawings.Name, drawings);
            catalogue.bookDatas.Add(new BookData
            {
                book_id = book.Id,
                book_name = book.Name,
                book_label = book.Label.En,
                book_title_english = Picture(book.TitleEnglish),
                book_title_gujarati = Picture(book.TitleGujarati),
                book_localisation_key = book.LocalisationKey,
                book_pdf_url = ContentAddresses.Url(book.Pdf),
                book_gujarati_image = Picture(book.CoverGujarati),
                book_english_image = Picture(book.CoverEnglish),
                dataSOModel = drawings,
            });
        }
        builder.Add(catalogue.Name, catalogue);
        builder.AddTemplate(Template.Create(TemplateName, root => root.AddComponent<BookDataManager>().BookDataSO = catalogue));
        return builder.ToArray();
    }
}
