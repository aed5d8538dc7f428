namespace Tintaria.Tools.Library.Definitions;

/// <summary>One drawing's place in a book: which drawing, and its id within the book.</summary>
public sealed class BookEntry
{
    public required string Name { get; init; }

    public required int Id { get; init; }
}
