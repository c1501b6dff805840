namespace Ricochet.Engine.Rendering;

/// <summary>
/// Components that are live right now, in the order they came alive. Each component keeps its own "joined" mark
/// and adds itself once; removing a missing item does nothing.
/// </summary>
public sealed class LiveList<T> where T : class
{
    private readonly List<T> _items = [];

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    internal void Add(T item) => _items.Add(item);

    internal void Remove(T item) => _items.Remove(item);

    internal void Clear() => _items.Clear();
}
