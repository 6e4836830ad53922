namespace Client.Presentation.Tooltips;

/// <summary>
/// One loan of a tooltip view from <see cref="TooltipPool"/>. The pool may take a view over for a newer tooltip;
/// the older lease then goes stale and hiding it changes nothing.
/// </summary>
public sealed class TooltipLease
{
    internal TooltipLease(TooltipVisuals view, long number)
    {
        View = view;
        Number = number;
    }

    public TooltipVisuals View { get; }

    internal long Number { get; }

    /// <summary>True while the view is still shown for this lease.</summary>
    public bool IsCurrent => TooltipPool.IsCurrentLease(this);
}
