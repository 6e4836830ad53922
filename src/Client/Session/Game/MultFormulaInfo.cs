namespace Client.Session.Game;

/// <summary>One intermediate multiplier step of the scoring animation, as the result receipt reads it.</summary>
public sealed record MultFormulaInfo(string formula, float calculatedValue, int operationCount);
