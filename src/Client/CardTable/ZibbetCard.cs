using Client.Backend.Records;

namespace Client.CardTable;

/// <summary>
/// A zibbet card object showing one <see cref="Backend.Records.Zibbet"/>. Minimal for now: the card table subsystem
/// completes it.
/// </summary>
public sealed class ZibbetCard(Zibbet zibbet) : CardBase
{
    public Zibbet Zibbet { get; } = zibbet;
}
