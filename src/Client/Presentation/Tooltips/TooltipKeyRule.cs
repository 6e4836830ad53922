namespace Client.Presentation.Tooltips;

/// <summary>
/// A bracketed tooltip key ("[Hearts]"): replaced by its markup, <see cref="Prefix"/> + <see cref="Postfix"/> (a
/// coloured suit symbol, say), with markup on. Without markup (receipt text) it becomes its localised name when
/// <see cref="ShowInInvoice"/> is true and <see cref="Entry"/> names a string-table entry, and disappears otherwise.
/// </summary>
public sealed record TooltipKeyRule(string Key, string Entry, string Prefix = "", string Postfix = "", bool ShowInInvoice = true);
