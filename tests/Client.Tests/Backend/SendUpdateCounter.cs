/*
 * Subscribes to a static event on construction and counts its firings until disposed.
 */
using Client.Session.Hubs;

namespace Client.Tests.Backend;

/// <summary>Counts <see cref="GameEvents.GameDataUpdatedBySendMessage"/> while alive.</summary>
internal sealed class SendUpdateCounter : IDisposable
{
    public SendUpdateCounter() => GameEvents.GameDataUpdatedBySendMessage += OnUpdate;

    public int Count { get; private set; }

    /// <summary>
    /// Without this the static event would keep the counter subscribed.
    /// </summary>
    public void Dispose() => GameEvents.GameDataUpdatedBySendMessage -= OnUpdate;

    private void OnUpdate() => Count++;
}
