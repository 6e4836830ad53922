namespace Runtime.Audio;

/// <summary>
/// A value that one thread replaces whole and another reads whole: the writer builds a new immutable value (copy on
/// write) and publishes it; a reader takes <see cref="Read"/> once per callback and keeps using that value, so it never
/// meets a half-done change. Either thread; no locks.
/// </summary>
public sealed class SharedSnapshot<T>(T initial) where T : class
{
    private T _value = initial;

    /// <summary>The value most recently published.</summary>
    public T Read() => Volatile.Read(ref _value);

    /// <summary>Publishes a new value; readers see it from their next <see cref="Read"/>.</summary>
    public void Publish(T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Volatile.Write(ref _value, value);
    }

    /// <summary>Takes the value and leaves <paramref name="replacement"/> in its place, atomically.</summary>
    public T Exchange(T replacement) => Interlocked.Exchange(ref _value, replacement);
}
