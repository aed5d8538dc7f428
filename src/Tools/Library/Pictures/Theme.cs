/*
 * Turns a book's three colour texts into Skia colours, in the order primary, secondary, accent,
 * and throws a DefinitionException at the first text that does not parse.
 */
using SkiaSharp;
using Tintaria.Tools.Library.Definitions;

namespace Tintaria.Tools.Library.Pictures;

/// <summary>A book theme's colours, parsed.</summary>
public sealed record Theme(SKColor Primary, SKColor Secondary, SKColor Accent)
{
    public static Theme Of(BookDefinition book) => new(Parse(book.Theme.Primary, book), Parse(book.Theme.Secondary, book), Parse(book.Theme.Accent, book));

    static SKColor Parse(string text, BookDefinition book) =>
        SKColor.TryParse(text, out var colour) ? colour : throw new DefinitionException($"Book {book.Name}: {text} is not a colour.");
}
