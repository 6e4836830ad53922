namespace Client.Presentation.Tooltips;

/// <summary>
/// A bracketed tooltip key ("[Hearts]"): replaced by its markup, <see cref="Prefix"/> + <see cref="Postfix"/> (a
/// coloured suit symbol, say), with markup on, and by its localised name otherwise. <see cref="Entry"/> names the
/// string-table entry of that name.
/// </summary>
public sealed record TooltipKeyRule(string Key, string Entry, string Prefix = "", string Postfix = "");
