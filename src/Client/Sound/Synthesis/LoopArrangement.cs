namespace Client.Sound.Synthesis;

/// <summary>What plays in one loop: the chord progression (four bars, repeated) and the level of each layer
/// (0 = the layer is left out).</summary>
internal sealed record LoopArrangement(string Name, int[] Progression)
{
    public float Pad { get; init; } = 1f;
    public float Brightness { get; init; } = 0.35f;
    public float Bass { get; init; }
    public bool BassEighths { get; init; }
    public int BassFromBar { get; init; }
    public float Arp { get; init; }
    public bool ArpSixteenths { get; init; }
    public float BellArp { get; init; }
    public float Melody { get; init; }
    public float Counter { get; init; }
    public float Kick { get; init; }
    public float Hat { get; init; }
    public float Clap { get; init; }
    /// <summary>Bars at the end with the drums left out, a breath before the next loop.</summary>
    public int DrumBreakBars { get; init; }
    /// <summary>Beats per bar the loop's own length counts; 16 bars unless shorter.</summary>
    public int Bars { get; init; } = 16;
}
