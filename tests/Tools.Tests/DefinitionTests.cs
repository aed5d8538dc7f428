/*
 * Guards the authored library definitions, so that an edit to the data which breaks a name, sound,
 * material or order relied on elsewhere fails here without a build. The definitions are loaded
 * once and only read. BooksHolding finds the catalogue books that contain a drawing, while
 * Definitions.Drawing looks up the drawing itself; many tests use both, since a drawing may be
 * defined without being in the catalogue.
 */
using Tintaria.Tools.Library.Definitions;

namespace Tintaria.Tools.Tests;

/// <summary>The source definitions hold every drawing name the app singles out, arranged as the app relies on.</summary>
public sealed class DefinitionTests
{
    static readonly LibraryDefinitions Definitions = LibraryDefinitions.Load();

    /// <summary>
    /// Names match by exact case, so "Bus" would not find "bus". The demo and colouring books are
    /// not searched unless they are catalogue books.
    /// </summary>
    static IEnumerable<BookDefinition> BooksHolding(string name) =>
        Definitions.CatalogueBooks.Where(b => b.Drawings.Any(d => d.Name == name));

    [Fact]
    public void TheCatalogueHasEnoughBooksAndDrawingsAndADemoBook()
    {
        Assert.True(Definitions.CatalogueBooks.Count() >= 4);
        Assert.True(Definitions.Drawings.Count >= 16);
        var demo = Assert.Single(Definitions.Books, b => b.Demo);
        // The single demo book holds a single drawing, and its name is fixed too.
        Assert.Equal("PlaneDemo", Assert.Single(demo.Drawings).Name);
    }

    [Fact]
    public void TheColouringBookHasFourPagesOfItsOwnWithBackdropsAndNoCatalogueBook()
    {
        var colouring = Assert.Single(Definitions.Books, b => b.Colouring);
        Assert.DoesNotContain(colouring, Definitions.CatalogueBooks);
        Assert.True(colouring.Drawings.Count >= 4);
        // Names are lowered on both sides, so two that differ only in case count as a clash. The
        // demo book's drawings are included.
        var catalogueNames = Definitions.Books.Where(b => !b.Colouring).SelectMany(b => b.Drawings)
            .Select(d => d.Name.ToLowerInvariant()).ToHashSet();
        foreach (var page in colouring.Drawings.Select(e => Definitions.Drawing(e.Name)))
        {
            Assert.DoesNotContain(page.Name.ToLowerInvariant(), catalogueNames);
            // The scene shows the page's own picture behind its model; a still backdrop, no video to download.
            Assert.Null(page.Video);
            Assert.NotNull(page.Backdrop);
            // At least one part must take the child's colour, or colouring the page would have no
            // effect on the model.
            Assert.Contains(page.Parts, p => p.ColourBearing);
        }
        // The scene holds the PDF's path as a constant while the build derives it from the book's
        // name, so renaming the book must change both.
        Assert.Equal(Lumo.Scenes.ColouringBook.PdfPath, Tintaria.Tools.Library.Build.LibraryLayout.BookPdf(colouring.Name));
    }

    [Theory]
    [InlineData("aeroplane")]
    [InlineData("bus")]
    [InlineData("fish")]
    [InlineData("kite")]
    public void SharedDrawingsAreInTwoBooksWithTheSameRegionProportions(string name)
    {
        var books = BooksHolding(name).ToList();
        Assert.Equal(2, books.Count);
        // The aspect ratios may differ only beyond the fourth decimal, so one drawing fits the
        // region in either book.
        Assert.Equal(books[0].AspectRatio, books[1].AspectRatio, 4);
    }

    [Fact]
    public void OnlyTheFourSharedNamesOccurInMoreThanOneBook()
    {
        // Grouping by lower-case name also catches a repeat spelled with other capitals. A new
        // shared drawing must be added both here and to the test above.
        var shared = Definitions.CatalogueBooks.SelectMany(b => b.Drawings).GroupBy(d => d.Name.ToLowerInvariant())
            .Where(g => g.Count() > 1).Select(g => g.Key).Order();
        Assert.Equal(["aeroplane", "bus", "fish", "kite"], shared);
    }

    [Theory]
    [InlineData("Apple", "AppleSound", "PlayAudioApple", "appleSound")]
    [InlineData("Cat", "CatSound", "PlayAudioCat", "catAudioClip")]
    [InlineData("Cat", "CatSound", "PlayAudioCat1", "cat1AudioClip")]
    [InlineData("Elephant", "ElephantSound", "PlayAudioElephant", "elephantAudioClip")]
    [InlineData("Frog", "FrogSound", "PlayAudioFrog", "frogSound")]
    [InlineData("Lion", "LionSound", "PlayAudioLion", "lionSound")]
    [InlineData("Peacock", "PeacockSound", "PlayAudioPeacock", "peacockSound")]
    [InlineData("Puppy", "PuppySound", "PlayAudioPuppy", "puppySound")]
    [InlineData("Tiger", "TigerRoar", "SingleRoar", "singleRoar")]
    [InlineData("Tiger", "TigerRoar", "ThreeRoar", "threeRoar")]
    [InlineData("Santa", "SantaAnimWithAudio", "Audio1", "audioClip1")]
    [InlineData("Santa", "SantaAnimWithAudio", "Audio2", "audioClip2")]
    [InlineData("Santa", "SantaAnimWithAudio", "Audio3", "audioClip3")]
    public void SingledOutDrawingsCarryTheirSoundHandlers(string drawing, string component, string operation, string field)
    {
        Assert.NotEmpty(BooksHolding(drawing));
        // Component, operation and field must all match on the same sound, and exactly one sound
        // may do so. Cat has two rows because one component carries two operations with separate
        // fields.
        Assert.Single(Definitions.Drawing(drawing).Sounds, s => s.Component == component && s.Operation == operation && s.Field == field);
    }

    [Fact]
    public void SantaHasThreeDistinctSoundsAndTheBusThreeStages()
    {
        // Counting distinct clips makes sure the three handlers do not play the same one.
        Assert.Equal(3, Definitions.Drawing("Santa").Sounds.Select(s => s.Clip).Distinct().Count());
        Assert.Equal(3, Definitions.Drawing("bus").Stages.Count);
    }

    [Theory]
    [InlineData("Carrot", "carrot")]
    [InlineData("Mango", "mangoPopcorn")]
    [InlineData("Diya", "diyaHolo")]
    [InlineData("Umbrella", "umbrellaGlass")]
    public void ReplacementMaterialDrawingsAreInTheCatalogue(string drawing, string material)
    {
        Assert.NotEmpty(BooksHolding(drawing));
        Assert.Equal(material, Definitions.Drawing(drawing).ReplacementMaterial);
    }

    [Theory]
    [InlineData("Diya")]
    [InlineData("plane")]
    [InlineData("Passengerplane")]
    public void EverySmokeAnchorNameIsUsedByACatalogueDrawing(string anchor)
    {
        // Several drawings may use an anchor name, including some outside the catalogue; one
        // holder inside it is enough.
        var holders = Definitions.Drawings.Values.Where(d => d.SmokeAnchors.Any(a => a.Name == anchor)).ToList();
        Assert.Contains(holders, d => BooksHolding(d.Name).Any());
    }

    [Fact]
    public void TheChristmasRegionHasTheProportions24To17()
    {
        var christmas = Assert.Single(Definitions.Books, b => b.Name == "Christmas");
        // 2.4 / 1.7 is about 1.41176, compared to five decimals.
        Assert.Equal(2.4f / 1.7f, christmas.AspectRatio, 5);
    }

    [Fact]
    public void IdsAreAuthoredOutOfOrderAndUnique()
    {
        var bookIds = Definitions.CatalogueBooks.Select(b => b.Id).ToList();
        // Sorting the ids must change their order, so code that confuses list position with id
        // order shows up against this data.
        Assert.NotEqual(bookIds.Order(), bookIds);
        Assert.Equal(bookIds.Count, bookIds.Distinct().Count());
        // At least one book must also list its drawings out of id order.
        Assert.Contains(Definitions.CatalogueBooks, b => !b.Drawings.Select(d => d.Id).SequenceEqual(b.Drawings.Select(d => d.Id).Order()));
    }

    /// <summary>The scan scene matches a page by "trackable name occurs in the drawing name": no drawing of a book
    /// may contain another's name, or opening one would equip the other's page too.</summary>
    [Fact]
    public void NoDrawingNameContainsAnotherOfTheSameBook()
    {
        foreach (var book in Definitions.Books)
        {
            foreach (var a in book.Drawings)
            {
                // Both directions are covered, since the outer loop takes each drawing in turn as
                // the containing name. "Cat" and "Caterpillar" in one book would fail; in two
                // different books they would pass.
                Assert.DoesNotContain(book.Drawings, b => b != a && a.Name.Contains(b.Name, StringComparison.Ordinal));
            }
        }
    }

    [Fact]
    public void EveryDrawingHasBothLabelsAndItsOwnLocalisationKey()
    {
        foreach (var drawing in Definitions.Drawings.Values)
        {
            Assert.False(string.IsNullOrWhiteSpace(drawing.Label.En));
            // U+0A80 to U+0AFF is the Gujarati block. One such character is enough, so a label may
            // mix in digits or spaces, but an untranslated English one fails.
            Assert.Contains(drawing.Label.Gu, c => c is >= '\u0A80' and <= '\u0AFF');
        }
        // Drawings and books share one set of keys, so a book's key may not equal a drawing's
        // either.
        var keys = Definitions.Drawings.Values.Select(d => d.LocalisationKey).Concat(Definitions.Books.Select(b => b.LocalisationKey)).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }
}
