namespace Runtime.UIDocuments;

/// <summary>Which points a filled path covers: those with an odd number of edge crossings to their left
/// (<see cref="EvenOdd"/>, so a sub-path inside another cuts a hole), or a non-zero winding count.</summary>
public enum FillRule
{
    NonZero = 0,
    EvenOdd = 1,
}
