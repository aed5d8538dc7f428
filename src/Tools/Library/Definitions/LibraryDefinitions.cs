/*
 * Reads the embedded JSON into books and drawings, links them by drawing name and checks the whole
 * before handing it out. Load is the only way to get an instance: it reads the book list, then
 * each drawing, and runs Check last, because the checks compare books with the drawings they list.
 * Problems found here surface as a DefinitionException, and the first one ends the load.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tintaria.Tools.Library.Art;
using Tintaria.Tools.Library.Audio;
using Tintaria.Tools.Library.Video;

namespace Tintaria.Tools.Library.Definitions;

/// <summary>
/// The sample library's source definitions: the books (in authoring order) and the drawings they hold, read from
/// the JSON files kept beside this code and embedded into the tool. <see cref="Load"/> checks what the app relies
/// on: unique book ids, drawing ids unique within a book, every listed drawing defined, art authored on a grid with
/// its book's region proportions, one shape per outline.
/// </summary>
public sealed partial class LibraryDefinitions
{
    /// <summary>
    /// Lets the authored files use any property casing, comments and trailing commas. Properties
    /// the classes do not have are ignored, while a missing required one makes the deserializer
    /// throw.
    /// </summary>
    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Private and unchecked: Load must call Check before the instance leaves it.
    /// </summary>
    LibraryDefinitions(IReadOnlyList<BookDefinition> books, IReadOnlyDictionary<string, DrawingDefinition> drawings)
    {
        Books = books;
        Drawings = drawings;
    }

    /// <summary>Every book, demo book included, in authoring order.</summary>
    public IReadOnlyList<BookDefinition> Books { get; }

    /// <summary>Every drawing by its exact name.</summary>
    public IReadOnlyDictionary<string, DrawingDefinition> Drawings { get; }

    /// <summary>
    /// The demo and colouring books are filtered out here but remain in Books, so code that walks
    /// Books still meets them.
    /// </summary>
    public IEnumerable<BookDefinition> CatalogueBooks => Books.Where(book => !book.Demo && !book.Colouring);

    /// <summary>
    /// Matches the exact case, since Load fills the dictionary with an ordinal comparer.
    /// </summary>
    public DrawingDefinition Drawing(string name) =>
        Drawings.TryGetValue(name, out var drawing) ? drawing : throw new DefinitionException($"No drawing named {name}.");

    /// <summary>The definitions embedded in the tool.</summary>
    public static LibraryDefinitions Load()
    {
        var assembly = typeof(LibraryDefinitions).Assembly;
        var books = Read<BookList>(assembly, "Definitions/books.json").Books;
        var drawings = new Dictionary<string, DrawingDefinition>(StringComparer.Ordinal);
        // Sorting the resource names makes the load order, and so which problem is reported first,
        // independent of how they were embedded. A new drawing needs no registration beyond a
        // resource name with this prefix.
        foreach (var resource in assembly.GetManifestResourceNames().Where(n => n.StartsWith("Definitions/Drawings/", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            var drawing = Read<DrawingDefinition>(assembly, resource);
            // The key is the name inside the JSON, not the resource's name, so two differently
            // named resources can still clash.
            if (!drawings.TryAdd(drawing.Name, drawing))
            {
                throw new DefinitionException($"The drawing {drawing.Name} is defined twice.");
            }
        }
        var definitions = new LibraryDefinitions(books, drawings);
        definitions.Check();
        return definitions;
    }

    /// <summary>
    /// Turns a missing resource, malformed JSON and a bare JSON null into a DefinitionException
    /// that names the resource.
    /// </summary>
    static T Read<T>(Assembly assembly, string resource)
    {
        using var stream = assembly.GetManifestResourceStream(resource)
            ?? throw new DefinitionException($"The definition {resource} is missing from the tool.");
        try
        {
            return JsonSerializer.Deserialize<T>(stream, Json) ?? throw new DefinitionException($"{resource} is empty.");
        }
        catch (JsonException e)
        {
            throw new DefinitionException($"{resource}: {e.Message}");
        }
    }

    /// <summary>
    /// The order matters within a book: its aspect is checked before AspectRatio divides by it.
    /// </summary>
    void Check()
    {
        // Either flag takes a book out of the catalogue, but they stand for different scenes, so
        // one book cannot carry both.
        if (Books.Count(b => b.Colouring) > 1 || Books.Any(b => b.Colouring && b.Demo))
        {
            throw new DefinitionException("There is at most one colouring book, and it is not the demo book.");
        }
        var bookIds = new HashSet<int>();
        foreach (var book in Books)
        {
            if (!bookIds.Add(book.Id))
            {
                throw new DefinitionException($"Book id {book.Id} is used twice.");
            }
            CheckName(book.Name);
            if (!MotifShapes.Kinds.Contains(book.Theme.Motif))
            {
                throw new DefinitionException($"Book {book.Name} has the unknown motif {book.Theme.Motif}.");
            }
            // The pattern demands exactly two numbers, both above zero, so it also rejects null, a
            // third number and NaN.
            if (book.Aspect is not [> 0, > 0])
            {
                throw new DefinitionException($"Book {book.Name} needs an aspect of two positive numbers.");
            }
            // A fresh set for each book: two books may both have a drawing 1. Within a book the
            // ids must differ, because page numbers come from sorting by them.
            var drawingIds = new HashSet<int>();
            foreach (var entry in book.Drawings)
            {
                if (!drawingIds.Add(entry.Id))
                {
                    throw new DefinitionException($"Drawing id {entry.Id} is used twice in book {book.Name}.");
                }
                // Throws if no drawing has this name, so after loading, every entry of every book
                // can be looked up.
                var drawing = Drawing(entry.Name);
                var gridAspect = drawing.Grid[0] / drawing.Grid[1];
                // Compares proportions, not sizes, and allows half a percent. For a book of 2.4 by
                // 1.7, a 24 by 17.05 grid is about 0.3 percent off and passes; 24 by 17.1 is about
                // 0.6 percent off and fails.
                if (Math.Abs(gridAspect / book.AspectRatio - 1) > 0.005)
                {
                    throw new DefinitionException(
                        $"{drawing.Name} is drawn on a {drawing.Grid[0]}x{drawing.Grid[1]} grid, which does not have the proportions of book {book.Name}.");
                }
            }
        }
        // Walks all drawings, so one that no book lists must be valid too.
        foreach (var drawing in Drawings.Values)
        {
            CheckName(drawing.Name);
            if (drawing.Grid is not [> 0, > 0])
            {
                throw new DefinitionException($"{drawing.Name} needs a grid of two positive numbers.");
            }
            if (drawing.Video is { } scene && !ScenePainter.Scenes.Contains(scene))
            {
                throw new DefinitionException($"{drawing.Name} asks for the unknown video scene {scene}.");
            }
            // A backdrop is allowed only without a video, as both would supply the same background
            // picture. The message then depends on which of the two rules was broken.
            if (drawing.Backdrop is { } backdrop && (drawing.Video is not null || !ScenePainter.Scenes.Contains(backdrop)))
            {
                throw new DefinitionException(drawing.Video is not null
                    ? $"{drawing.Name} has both a video and a backdrop; the video's first frame is its background."
                    : $"{drawing.Name} asks for the unknown backdrop scene {backdrop}.");
            }
            if (drawing.Sounds.FirstOrDefault(s => !SoundBank.Has(s.Clip)) is { } sound)
            {
                throw new DefinitionException($"{drawing.Name} asks for the unknown sound {sound.Clip}.");
            }
            // Parts and details are joined through their base class, so one loop puts both through
            // the same geometry check.
            foreach (var shape in drawing.Parts.Cast<ShapeDefinition>().Concat(drawing.Details))
            {
                ShapeGeometry.Check(shape, drawing.Name);
            }
        }
    }

    /// <summary>Names become folder and file names: letters, digits and underscores only, so none can climb out
    /// of the library folder or clash on a case-insensitive file system by punctuation.</summary>
    static void CheckName(string name)
    {
        if (!NamePattern().IsMatch(name))
        {
            throw new DefinitionException($"{name} is not a usable name (letters, digits and underscores, starting with a letter).");
        }
    }

    /// <summary>
    /// One letter, then up to 63 letters, digits or underscores: Bus_2 passes, while 2Bus and
    /// my-bus do not.
    /// </summary>
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]{0,63}$")]
    private static partial Regex NamePattern();

    /// <summary>
    /// Mirrors the root of books.json, an object whose one required property holds the array of
    /// books.
    /// </summary>
    sealed class BookList
    {
        public required IReadOnlyList<BookDefinition> Books { get; init; }
    }
}
