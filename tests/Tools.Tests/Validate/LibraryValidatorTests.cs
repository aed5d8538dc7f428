/*
 * Proves the validator both ways: the library as built gives no problems, and each deliberate
 * fault is reported under its own rule and record. A fault case copies the shared library, lets
 * Break damage the copy's files, then validates it directly and through the command. The shared
 * build itself must stay untouched, since other tests in the collection read it.
 */
using Tintaria.Engine;
using Tintaria.Tools.Library.Build;
using Tintaria.Tools.Library.Packaging;
using Tintaria.Tools.Library.Validate;

namespace Tintaria.Tools.Tests.Validate;

/// <summary>The validator passes the library the build makes and names the rule and the record of each way to break it.</summary>
[Collection("Library")]
public sealed class LibraryValidatorTests(BuiltLibrary library)
{
    [Fact]
    public void TheBuiltLibraryIsValid()
    {
        var problems = LibraryValidator.Validate(library.Folders);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The command returns 0 for a valid library and 1 when there are problems.
        Assert.Equal(0, ValidateCommand.Run(["--library", library.Root]));
    }

    /// <summary>
    /// Each row holds the fault, which selects a case in Break, then the exact rule name and a
    /// piece of the record's text.
    /// </summary>
    public static TheoryData<string, string, string> Breaks => new()
    {
        { "video address with seven pieces", "rule 4 (video address)", "drawing Cat" },
        { "video cut short", "rule 4 (video address)", "drawing Cat" },
        { "cache name not the lower-cased name", "rule 3 (cache name)", "drawing bus" },
        { "package without the template", "rule 2 (template)", "drawing Cat" },
        { "two drawings with one id", "rule 1 (unique ids)", "drawing id" },
        { "shared drawing with two packages", "rule 5 (shared drawings)", "drawing fish" },
        { "dataset page renamed", "dataset", "drawing Cat" },
        { "label key missing from the table", "localisation", "drawing fish" },
        { "colouring page without its model", "colouring", "page House" },
        { "colouring model named after another page", "colouring", "page Home" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void ABrokenRuleIsNamedWithItsRecord(string fault, string rule, string record)
    {
        var root = library.Copy();
        var folders = LibraryFolders.Under(root);
        Break(fault, folders);

        var problems = LibraryValidator.Validate(folders);

        // Other problems may be reported alongside, as one fault can upset several rules. A fault
        // with no case in Break would leave the copy whole and fail here.
        Assert.Contains(problems, p => p.Rule == rule && p.Record.Contains(record, StringComparison.Ordinal));
        Assert.Equal(1, ValidateCommand.Run(["--library", root]));
    }

    /// <summary>
    /// Damages the copy under the given folders. Catalogue faults start from the shared manifest
    /// and write a changed one into the copy; the others alter files and leave the catalogue alone.
    /// </summary>
    void Break(string fault, LibraryFolders folders)
    {
        var manifest = library.Manifest;
        switch (fault)
        {
            case "video address with seven pieces":
                // Three segments instead of the usual five, so the address has no eighth piece to
                // match the drawing's name.
                WriteCatalogue(folders, Change(manifest, "Cat", d => d with { Video = "videos/Cat/Cat_Video.mp4" }));
                break;
            case "video cut short":
                var video = Path.Combine(folders.Content, manifest.Books.SelectMany(b => b.Drawings).First(d => d.Name == "Cat").Video!);
                // Only the last 10 bytes go: the file still exists at its address.
                File.WriteAllBytes(video, File.ReadAllBytes(video)[..^10]);
                break;
            case "cache name not the lower-cased name":
                WriteCatalogue(folders, Change(manifest, "bus", d => d with { Package = "packages/Outdoors/Bus" }));
                // The package is copied to the new address too, so the fault is the capital letter
                // and not a missing file.
                File.Copy(Path.Combine(folders.Content, "packages/Outdoors/bus"), Path.Combine(folders.Content, "packages/Outdoors/Bus"));
                break;
            case "package without the template":
                var cat = manifest.Books.SelectMany(b => b.Drawings).First(d => d.Name == "Cat");
                // Overwrites Cat's package with one that can be read but holds only a text asset.
                new PackageBuilder("cat").Add("notes", new TextAsset { Text = "no model here" }).Write(Path.Combine(folders.Content, cat.Package));
                break;
            case "two drawings with one id":
                // Works only while another drawing in the built library has id 3.
                WriteCatalogue(folders, Change(manifest, "fish", d => d with { Id = 3 }));
                break;
            case "shared drawing with two packages":
                // Takes the last entry named fish and gives it the cat's bytes, so it no longer
                // agrees with the fish package of an earlier entry.
                var fish = manifest.Books.SelectMany(b => b.Drawings).Where(d => d.Name == "fish").Select(d => d.Package).Last();
                File.Copy(Path.Combine(folders.Content, "packages/Animals/cat"), Path.Combine(folders.Content, fish), overwrite: true);
                break;
            case "dataset page renamed":
                var dataset = Path.Combine(folders.Datasets, "book_animals", "dataset.json");
                // The quotes keep the replacement to the whole name, leaving longer strings that
                // contain Cat alone.
                File.WriteAllText(dataset, File.ReadAllText(dataset).Replace("\"Cat\"", "\"Dog\""));
                break;
            case "colouring page without its model":
                File.Delete(Path.Combine(folders.Datasets, "colouring", "models", "house"));
                break;
            case "colouring model named after another page":
                var pages = Path.Combine(folders.Datasets, "colouring", "dataset.json");
                // The page and its model file are renamed together, so a model is found for Home,
                // but its content is still the one built for House. The text must match the file's
                // spacing exactly.
                File.WriteAllText(pages, File.ReadAllText(pages).Replace("\"name\": \"House\"", "\"name\": \"Home\""));
                File.Move(Path.Combine(folders.Datasets, "colouring", "models", "house"), Path.Combine(folders.Datasets, "colouring", "models", "home"));
                break;
            case "label key missing from the table":
                // The key changes only in the catalogue; the localisation table gains no such
                // entry.
                WriteCatalogue(folders, Change(manifest, "fish", d => d with { LocalisationKey = "model_swordfish" }));
                break;
        }
    }

    /// <summary>
    /// Returns a new manifest and leaves the given one as it was, which matters because it belongs
    /// to the shared fixture. The change applies to each drawing of that name in whichever book it
    /// stands; a name that matches nothing changes nothing.
    /// </summary>
    static LibraryManifest Change(LibraryManifest manifest, string drawing, Func<DrawingManifest, DrawingManifest> change) =>
        manifest with
        {
            Books = manifest.Books.Select(b => b with { Drawings = b.Drawings.Select(d => d.Name == drawing ? change(d) : d).ToList() }).ToList(),
        };

    /// <summary>
    /// Packages the whole manifest again over the copy's catalogue, reading the files it needs from
    /// the copy's own content folder.
    /// </summary>
    static void WriteCatalogue(LibraryFolders folders, LibraryManifest manifest) =>
        File.WriteAllBytes(Path.Combine(folders.Content, ContentAddresses.Catalogue),
            CataloguePackager.Package(manifest, path => File.ReadAllBytes(Path.Combine(folders.Content, path))));
}
