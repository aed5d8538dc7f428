/*
 * Pairs a dictionary for lookup with a list ordered by last use, newest first; both must change
 * together, and callers must serialise access because even a hit reorders the list.
 */
namespace Tintaria.Text;

/// <summary>Least-recently-used store of rendered images keyed by their block, with hit and miss counts.</summary>
sealed class TextImageCache(int capacity)
{
    readonly Dictionary<TextBlock, LinkedListNode<(TextBlock Block, TextImage Image)>> index = [];
    readonly LinkedList<(TextBlock Block, TextImage Image)> order = new();

    public int Hits { get; private set; }

    public int Misses { get; private set; }

    public int Count => index.Count;

    public TextImage GetOrAdd(TextBlock block, Func<TextBlock, TextImage> render)
    {
        if (index.TryGetValue(block, out var node))
        {
            Hits++;
            order.Remove(node);
            order.AddFirst(node);
            return node.Value.Image;
        }
        Misses++;
        // If rendering throws, the miss stays counted but nothing is stored.
        var image = render(block);
        index[block] = order.AddFirst((block, image));
        // With capacity 2, adding C after A and B drops A.
        while (index.Count > capacity && order.Last is { } oldest)
        {
            index.Remove(oldest.Value.Block);
            order.RemoveLast();
        }
        return image;
    }

    public void Clear()
    {
        index.Clear();
        order.Clear();
    }
}
