namespace Runtime.Text.Shaping;

/// <summary>How <see cref="ArabicShaper"/> treats vowel marks and digits.</summary>
/// <param name="ShowTashkeel">Keep the vowel marks (harakat); false drops them.</param>
/// <param name="CombineTashkeel">Fold shadda with a following (or preceding) vowel mark into the single
/// presentation character for the pair (U+FC5E–U+FC63), which a renderer without mark positioning can draw; only
/// where the shaping font has that character.</param>
/// <param name="UseHinduNumbers">Write the digits 0–9 as Arabic-Indic digits (U+0660–U+0669).</param>
public readonly record struct ArabicShapingOptions(bool ShowTashkeel = true, bool CombineTashkeel = true, bool UseHinduNumbers = false)
{
    /// <summary>Marks kept and combined, Western digits.</summary>
    public static ArabicShapingOptions Default => new(true, true, false);
}
