/*
 * HarmonicHub picks steps by these integer values, and 0 to 6 double as rotations of the major
 * cycle.
 */
namespace Client.ProceduralMusic.Harmony;

/// <summary>The modes the harmony builds its pitch table from.</summary>
public enum TonalScale
{
    Ionian = 0,
    Dorian = 1,
    Phrygian = 2,
    Lydian = 3,
    Myxoldian = 4,
    Aeolian = 5,
    Locrian = 6,
    Diminished = 7,
    /// <summary>
    /// Values 8 to 14, less 8, rotate the melodic-minor steps.
    /// </summary>
    MelodicMinor = 8,
    MelodicMinorDorianb2 = 9,
    MelodicMinorLydianAug = 10,
    MelodicMinorLydianDom = 11,
    MelodicMinorMyxoldianb6 = 12,
    MelodicMinorLocrian = 13,
    MelodicMinorAltered = 14,
    WholeTone = 15,
}
