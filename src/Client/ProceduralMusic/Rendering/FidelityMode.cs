namespace Client.ProceduralMusic.Rendering;

/// <summary>The renderer's output fidelity: full rate, half rate, and half rate quantised to 1024 or 32 levels.</summary>
public enum FidelityMode
{
    FullHD = 0,
    SixteenBit = 1,
    TwelveBit = 2,
    LoFi = 3,
}
