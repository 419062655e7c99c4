namespace TableFlick.Engine.Desktop;

/// <summary>
/// A map that keeps the most recently used entries while their total cost stays within <see cref="Capacity"/> (each
/// entry costs 1 unless a cost is given) and hands the rest to <c>evicted</c>. The newest entry always stays.
/// </summary>
public sealed class LruCache<TKey, TValue>
    where TKey : notnull
{
    private readonly Dictionary<TKey, LinkedListNode<(TKey Key, TValue Value)>> _nodes = [];
    private readonly LinkedList<(TKey Key, TValue Value)> _order = new();
    private readonly Action<TValue> _evicted;
    private readonly Func<TValue, long> _cost;

    public LruCache(long capacity, Action<TValue> evicted, Func<TValue, long>? cost = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        Capacity = capacity;
        _evicted = evicted;
        _cost = cost ?? (static _ => 1);
    }

    public long Capacity { get; }

    public int Count => _nodes.Count;

    /// <summary>The total cost of the entries kept.</summary>
    public long Cost { get; private set; }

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
            Cost -= _cost(existing.Value.Value);
            _evicted(existing.Value.Value);
        }

        _nodes[key] = _order.AddFirst((key, value));
        Cost += _cost(value);
        while (Cost > Capacity && _nodes.Count > 1)
        {
            var oldest = _order.Last!;
            _order.RemoveLast();
            _nodes.Remove(oldest.Value.Key);
            Cost -= _cost(oldest.Value.Value);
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
        Cost = 0;
    }
}
