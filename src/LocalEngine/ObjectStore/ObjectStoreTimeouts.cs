namespace LocalEngine.ObjectStore;

/// <summary>
/// How long the object store waits for a client. <see cref="Head"/> bounds the whole request head, so a
/// client that sends half a head and then nothing holds its connection only briefly; <see cref="Read"/>
/// bounds each wait for more bytes of a body; <see cref="Connection"/> bounds the whole exchange.
/// </summary>
public sealed record ObjectStoreTimeouts(TimeSpan Head, TimeSpan Read, TimeSpan Connection)
{
    public static readonly ObjectStoreTimeouts Default = new(TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(30));
}
