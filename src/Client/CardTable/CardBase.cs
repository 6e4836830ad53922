namespace Client.CardTable;

/// <summary>
/// A card object of the table. Minimal for now: the card table subsystem completes it with its scene object,
/// pointer component and looks.
/// </summary>
public abstract class CardBase
{
}
