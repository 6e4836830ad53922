using Runtime.Logging;
namespace Runtime.Audio;

/// <summary>
/// Fixed-capacity ring from the main thread(s) to the audio thread. Producers serialise on a lock that the
/// audio thread never takes; the single consumer reads lock-free, so the audio thread never waits.
/// </summary>
internal sealed class AudioCommandQueue(int capacity)
{
    private readonly AudioCommand[] _ring = new AudioCommand[capacity];
    private readonly Lock _produce = new();
    private long _head; // next slot to write (producers)
    private long _tail; // next slot to read (consumer)
    private long _sequence;
    private bool _overflowReported;

    /// <summary>Stamps the command with the next sequence number and adds it; 0 when the ring is full (the audio
    /// thread has stalled), else the sequence number.</summary>
    public long TryEnqueue(AudioCommand command)
    {
        lock (_produce)
        {
            long head = _head;
            if (head - Volatile.Read(ref _tail) >= _ring.Length)
            {
                if (!_overflowReported)
                {
                    _overflowReported = true;
                    Log.Warning($"[AudioMixer] Command queue full ({_ring.Length}); audio requests are dropped until the mixer renders again");
                }
                return 0;
            }
            command.Sequence = ++_sequence;
            _ring[head % _ring.Length] = command;
            Volatile.Write(ref _head, head + 1);
            _overflowReported = false;
            return command.Sequence;
        }
    }

    /// <summary>Audio thread: takes the oldest command.</summary>
    public bool TryDequeue(out AudioCommand command)
    {
        long tail = _tail;
        if (tail == Volatile.Read(ref _head))
        {
            command = default;
            return false;
        }
        int index = (int)(tail % _ring.Length);
        command = _ring[index];
        _ring[index] = default; // drop the clip reference so released clips can be collected
        Volatile.Write(ref _tail, tail + 1);
        return true;
    }
}
