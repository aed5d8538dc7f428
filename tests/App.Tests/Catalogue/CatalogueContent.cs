using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Lumo.Catalogue;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;
using Tintaria.Tests;

namespace Lumo.Tests.Catalogue;

/// <summary>Builds what the content server serves: a catalogue package, drawing packages and videos.</summary>
public sealed class CatalogueContent(CatalogueWorld run)
{
    public sealed record Drawing(string Name, int Id);

    public sealed record Book(int Id, string Name, params Drawing[] Drawings);

    public static Book B(int id, string name, params Drawing[] drawings) => new(id, name, drawings);

    public static Drawing D(string name, int id) => new(name, id);

    /// <summary>The catalogue asset with one entry per book and drawing, addresses pointing at the server.</summary>
    public BookDataSO Asset(params Book[] books)
    {
        var asset = new BookDataSO();
        foreach (var book in books)
        {
            var drawings = new ModelDataSO { Name = "models_" + book.Name };
            foreach (var d in book.Drawings)
            {
                drawings.modelDatas.Add(new ModelData
                {
                    model_name = d.Name,
                    model_id = d.Id,
                    model_label = d.Name + " label",
                    model_asset_url = AssetUrl(d.Name),
                    model_pdf_url = run.Base + "pages/" + d.Name + ".pdf",
                    model_video_url = VideoUrl(d.Name),
                });
            }
            asset.bookDatas.Add(new BookData { book_id = book.Id, book_name = book.Name, book_label = book.Name + " label", dataSOModel = drawings });
        }
        return asset;
    }

    public string AssetUrl(string name) => run.Base + "models/" + name.ToLowerInvariant();

    /// <summary>scheme, empty, host, then four folders: the eighth "/"-piece is the file name.</summary>
    public string VideoUrl(string name) => run.Base + "videos/a/b/c/" + name + "_Video.mp4";

    /// <summary>Writes the catalogue package the way the content tools do: the asset, its drawing lists, the "BookDataManager" template.</summary>
    public void WriteCatalogue(BookDataSO asset)
    {
        var builder = new PackageBuilder("book_bundle");
        builder.Add("catalogue", asset);
        foreach (var book in asset.bookDatas)
        {
            builder.Add(book.dataSOModel!.Name, book.dataSOModel);
        }
        var sprites = asset.bookDatas.SelectMany(b => new[] { b.book_english_image, b.book_gujarati_image, b.book_title_english, b.book_title_gujarati })
            .Concat(asset.bookDatas.SelectMany(b => b.dataSOModel!.modelDatas).SelectMany(m => new[] { m.model_image, m.model_scan_icon }))
            .OfType<Sprite>().Distinct();
        foreach (var sprite in sprites)
        {
            var texture = sprite.Texture;
            builder.AddBytes("texture_" + sprite.Name, texture, TextureEncoding.EncodeToPng(PixelsOf(texture), texture.Width, texture.Height));
            builder.Add("sprite_" + sprite.Name, sprite);
        }
        builder.AddTemplate(Template.Create("BookDataManager", root => root.AddComponent<BookDataManager>().BookDataSO = asset));
        builder.Write(Path.Combine(run.ContentFolder, "catalogue", "book_bundle"));
    }

    /// <summary>The pixels a test picture was made with (kept beside it, since a texture's own go to the device).</summary>
    public static Func<Texture, byte[]> PixelsOf { get; set; } = _ => throw new InvalidOperationException("no pixels recorded");

    /// <summary>A drawing package holding a template named exactly after the drawing, and its video.</summary>
    public void WriteDrawing(string name, bool withVideo = true)
    {
        new PackageBuilder(name).AddTemplate(Template.Create(name, root => root.AddComponent<Marker>()))
            .Write(Path.Combine(run.ContentFolder, "models", name.ToLowerInvariant()));
        if (withVideo)
        {
            var video = Path.Combine(run.ContentFolder, "videos", "a", "b", "c", name + "_Video.mp4");
            Directory.CreateDirectory(Path.GetDirectoryName(video)!);
            File.WriteAllBytes(video, TestFiles.Mp4(2000, seed: name.Length));
        }
    }

    /// <summary>
    /// Rewrites one entry of a served package (its text through <paramref name="change"/>) and, for an asset's entry,
    /// writes the manifest's size and hash to match, as a damaged but consistently signed package would be.
    /// </summary>
    public void Damage(string package, string entry, Func<string, string> change)
    {
        using var zip = ZipFile.Open(Path.Combine(run.ContentFolder, package), ZipArchiveMode.Update);
        var text = Encoding.UTF8.GetBytes(change(Read(zip, entry)));
        Replace(zip, entry, text);
        if (entry != PackageFormat.ManifestEntry)
        {
            var manifest = JsonNode.Parse(Read(zip, PackageFormat.ManifestEntry))!;
            var asset = manifest["assets"]!.AsArray().Single(a => (string?)a!["entry"] == entry)!;
            asset["size"] = text.Length;
            asset["sha256"] = Convert.ToHexStringLower(SHA256.HashData(text));
            Replace(zip, PackageFormat.ManifestEntry, Encoding.UTF8.GetBytes(manifest.ToJsonString()));
        }
    }

    /// <summary>Sets the value at <paramref name="path"/> ("assets[0].type", "fields.bookDatas[1]") of a JSON text to <paramref name="json"/>.</summary>
    public static string Set(string text, string path, string json)
    {
        var root = JsonNode.Parse(text)!;
        var steps = path.Replace("[", ".[", StringComparison.Ordinal).Split('.');
        var parent = root;
        for (var i = 0; i < steps.Length - 1; i++)
        {
            parent = Step(parent, steps[i])!;
        }
        var last = steps[^1];
        // Put in as text afterwards: JSON writers refuse some of what a damaged file holds (an escaped lone surrogate).
        const string Mark = "@@value@@";
        if (last.StartsWith('['))
        {
            parent.AsArray()[int.Parse(last.Trim('[', ']'), System.Globalization.CultureInfo.InvariantCulture)] = Mark;
        }
        else
        {
            parent.AsObject()[last] = Mark;
        }
        return root.ToJsonString().Replace($"\"{Mark}\"", json, StringComparison.Ordinal);
    }

    static JsonNode? Step(JsonNode node, string step) =>
        step.StartsWith('[') ? node.AsArray()[int.Parse(step.Trim('[', ']'), System.Globalization.CultureInfo.InvariantCulture)] : node[step];

    static string Read(ZipArchive zip, string entry)
    {
        using var reader = new StreamReader(zip.GetEntry(entry)!.Open(), Encoding.UTF8);
        return reader.ReadToEnd();
    }

    static void Replace(ZipArchive zip, string entry, byte[] bytes)
    {
        zip.GetEntry(entry)!.Delete();
        using var stream = zip.CreateEntry(entry).Open();
        stream.Write(bytes);
    }
}

/// <summary>The component a test drawing's model template carries.</summary>
public sealed class Marker : Behaviour
{
    public int value;
}
