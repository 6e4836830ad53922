using Runtime.Logging;

namespace Runtime.Audio;

/// <summary>
/// Main thread(s) → audio thread. A fixed ring that producers fill under a lock the audio thread never waits
/// for; the single consumer reads it lock-free. When the ring is full (a burst, or an audio thread that has
/// stalled) requests go to an overflow queue instead of being lost, and keep going there, in order, until the
/// consumer has emptied it: the consumer only tries the lock (never blocks) to take from it.
/// </summary>
internal sealed class AudioCommandQueue(int capacity)
{
    private readonly AudioCommand[] _ring = new AudioCommand[capacity];
    private readonly Queue<AudioCommand> _overflow = new();
    private readonly Lock _produce = new();
    private long _head; // next slot to write (producers)
    private long _tail; // next slot to read (consumer)
    private long _sequence;
    private volatile bool _overflowing;

    /// <summary>Stamps the command with the next sequence number, queues it and returns the number.</summary>
    public long Enqueue(AudioCommand command)
    {
        lock (_produce)
        {
            command.Sequence = ++_sequence;
            long head = _head;
            if (_overflowing || head - Volatile.Read(ref _tail) >= _ring.Length)
            {
                if (!_overflowing)
                    Log.Warning($"[AudioMixer] Command queue full ({_ring.Length}); holding audio requests until the mixer catches up");
                _overflow.Enqueue(command);
                _overflowing = true;
                return command.Sequence;
            }
            _ring[head % _ring.Length] = command;
            Volatile.Write(ref _head, head + 1);
            return command.Sequence;
        }
    }

    /// <summary>Audio thread: takes the oldest command, if any is available without waiting.</summary>
    public bool TryDequeue(out AudioCommand command)
    {
        long tail = _tail;
        if (tail != Volatile.Read(ref _head))
        {
            int index = (int)(tail % _ring.Length);
            command = _ring[index];
            _ring[index] = default; // drop the sample reference so released clips can be collected
            Volatile.Write(ref _tail, tail + 1);
            return true;
        }
        command = default;
        // While overflowing, producers write only to the overflow queue, so the ring holds nothing newer.
        if (!_overflowing || !_produce.TryEnter()) return false;
        try
        {
            if (_overflow.TryDequeue(out command))
            {
                if (_overflow.Count == 0) _overflowing = false;
                return true;
            }
            _overflowing = false;
            return false;
        }
        finally
        {
            _produce.Exit();
        }
    }
}
