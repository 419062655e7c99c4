namespace TableFlick.Engine.Desktop;

/// <summary>A map that keeps the <see cref="Capacity"/> most recently used entries and hands the rest to <c>evicted</c>.</summary>
public sealed class LruCache<TKey, TValue>
    where TKey : notnull
{
    private readonly Dictionary<TKey, LinkedListNode<(TKey Key, TValue Value)>> _nodes;
    private readonly LinkedList<(TKey Key, TValue Value)> _order = new();
    private readonly Action<TValue> _evicted;

    public LruCache(int capacity, Action<TValue> evicted)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        Capacity = capacity;
        _evicted = evicted;
        _nodes = new Dictionary<TKey, LinkedListNode<(TKey, TValue)>>(capacity + 1);
    }

    public int Capacity { get; }

    public int Count => _nodes.Count;

    public bool TryGet(TKey key, out TValue value)
    {
        if (_nodes.TryGetValue(key, out var node))
        {
            if (node != _order.First)
            {
                _order.Remove(node);
                _order.AddFirst(node);
            }

            value = node.Value.Value;
            return true;
        }

        value = default!;
        return false;
    }

    public void Add(TKey key, TValue value)
    {
        if (_nodes.Remove(key, out var existing))
        {
            _order.Remove(existing);
            _evicted(existing.Value.Value);
        }

        _nodes[key] = _order.AddFirst((key, value));
        while (_nodes.Count > Capacity)
        {
            var oldest = _order.Last!;
            _order.RemoveLast();
            _nodes.Remove(oldest.Value.Key);
            _evicted(oldest.Value.Value);
        }
    }

    public void Clear()
    {
        foreach (var (_, value) in _order)
        {
            _evicted(value);
        }

        _order.Clear();
        _nodes.Clear();
    }
}
