namespace Client.ProceduralMusic.Players;

/// <summary>Fires once on the first frame of beat 3 of every n-th bar, and again only after a frame in which it did not hold.</summary>
internal sealed class TriggerBeat
{
    private bool _held;

    public bool Step(int bar, int beat, int everyBars)
    {
        bool holds = everyBars > 0 && beat == 3 && bar % everyBars == 0;
        bool fire = holds && !_held;
        _held = holds;
        return fire;
    }
}
