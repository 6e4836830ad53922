namespace Runtime.Text.Shaping;

/// <summary>Unicode joining types, as far as the shaper needs them.</summary>
internal enum ArabicJoiningType : byte
{
    /// <summary>Non-joining: breaks the chain (spaces, Latin, digits, hamza, ZWNJ).</summary>
    None,
    /// <summary>Joins only to the preceding letter (alef, dal, reh, waw…).</summary>
    Right,
    /// <summary>Joins on both sides (beh, seen, lam…).</summary>
    Dual,
    /// <summary>Join-causing without a form of its own (tatweel, ZWJ).</summary>
    Causing,
    /// <summary>Transparent: vowel marks, skipped when looking for neighbours.</summary>
    Transparent,
}
