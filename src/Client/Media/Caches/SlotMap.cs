namespace Client.Media.Caches;

/// <summary>
/// A url map whose entries sit in slots: a new entry takes the most recently freed slot, else a new one at the end;
/// enumeration runs in slot order. The memory cache's eviction examines entries in this order.
/// </summary>
internal sealed class SlotMap<T> where T : class
{
    private readonly List<(string Key, T Value)?> _slots = [];
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly Stack<int> _freed = new();

    public int Count => _index.Count;

    public bool ContainsKey(string key) => _index.ContainsKey(key);

    public bool TryGetValue(string key, out T value)
    {
        if (_index.TryGetValue(key, out var slot))
        {
            value = _slots[slot]!.Value.Value;
            return true;
        }
        value = null!;
        return false;
    }

    /// <summary>Sets the entry: an existing key keeps its slot.</summary>
    public void Set(string key, T value)
    {
        if (_index.TryGetValue(key, out var slot))
        {
            _slots[slot] = (key, value);
            return;
        }
        if (_freed.Count > 0)
        {
            slot = _freed.Pop();
            _slots[slot] = (key, value);
        }
        else
        {
            slot = _slots.Count;
            _slots.Add((key, value));
        }
        _index[key] = slot;
    }

    public bool Remove(string key)
    {
        if (!_index.Remove(key, out var slot)) return false;
        _slots[slot] = null;
        _freed.Push(slot);
        return true;
    }

    public void Clear()
    {
        _slots.Clear();
        _index.Clear();
        _freed.Clear();
    }

    /// <summary>A copy of the entries in slot order.</summary>
    public List<(string Key, T Value)> Entries()
    {
        var list = new List<(string, T)>(_index.Count);
        foreach (var e in _slots) if (e is { } entry) list.Add(entry);
        return list;
    }
}
