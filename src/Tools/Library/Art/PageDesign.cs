using Tintaria.Tools.Library.Definitions;

namespace Tintaria.Tools.Library.Art;

/// <summary>One printed page: the book, the drawing on it and its place in the book (1-based, in id order).</summary>
public sealed record PageDesign(BookDefinition Book, DrawingArt Art, int PageNumber, int PageCount)
{
    /// <summary>The seed of everything that makes this page look unlike its neighbours.</summary>
    public ulong Seed => SeededRandom.SeedOf(Book.Name, Art.Name);
}
