namespace Client.Presentation;

/// <summary>
/// A bracketed tooltip key ("[Hearts]"): replaced by <see cref="Prefix"/> + its localised text + <see cref="Postfix"/>
/// with markup on, by the localised text alone otherwise. <see cref="Entry"/> names the string-table entry.
/// </summary>
public sealed record TooltipKeyRule(string Key, string Entry, string Prefix = "", string Postfix = "");
