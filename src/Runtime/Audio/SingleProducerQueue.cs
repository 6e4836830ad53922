namespace Runtime.Audio;

/// <summary>
/// A bounded queue for exactly one producer thread and one consumer thread (main thread to audio thread, or back).
/// Neither side locks, blocks or allocates after construction; a full queue refuses the item instead of waiting.
/// </summary>
public sealed class SingleProducerQueue<T>
{
    private readonly T[] _items;
    private readonly int _mask;
    private long _head; // next slot to read; written by the consumer only
    private long _tail; // next slot to write; written by the producer only

    /// <param name="capacity">Rounded up to a power of two.</param>
    public SingleProducerQueue(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        int size = 1;
        while (size < capacity) size <<= 1;
        _items = new T[size];
        _mask = size - 1;
    }

    /// <summary>Slots in the ring.</summary>
    public int Capacity => _items.Length;

    /// <summary>Items waiting; a snapshot that either side may read.</summary>
    public int Count => (int)(Volatile.Read(ref _tail) - Volatile.Read(ref _head));

    /// <summary>Adds an item; false when the queue is full. Producer thread only.</summary>
    public bool TryEnqueue(T item)
    {
        long tail = _tail;
        if (tail - Volatile.Read(ref _head) >= _items.Length) return false;
        _items[tail & _mask] = item;
        Volatile.Write(ref _tail, tail + 1);
        return true;
    }

    /// <summary>Takes the oldest item; false when the queue is empty. Consumer thread only.</summary>
    public bool TryDequeue(out T item)
    {
        long head = _head;
        if (head >= Volatile.Read(ref _tail))
        {
            item = default!;
            return false;
        }
        int index = (int)(head & _mask);
        item = _items[index];
        _items[index] = default!;
        Volatile.Write(ref _head, head + 1);
        return true;
    }
}
