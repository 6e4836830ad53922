using Client.Presentation.Animation;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.GamePanels.Combat;

/// <summary>
/// A number box that burns away and grows back through its dissolve overlay: while the overlay plays, the box's own
/// face and text step aside, so what dissolves is the box itself. The overlay's keeper is what a plate plays.
/// </summary>
public sealed class DissolvingBox : Component
{
    public UIGraphic? _face;
    public UIGraphic? _text;
    internal DisolveEffectKeeper? _keeper;
    public float _appearSeconds = 0.6f;

    internal DisolveEffectKeeper? Keeper => _keeper;

    /// <summary>True while the box shows its overlay in place of its face.</summary>
    public bool Dissolved { get; private set; }

    public void PlayDisolve()
    {
        ShowFace(false);
        _keeper?.PlayDisolve();
    }

    /// <summary>The overlay grows back, then the box's face and text return.</summary>
    public void PlayAppearance()
    {
        _keeper?.PlayAppearance();
        StartRoutine(FaceAfter(_appearSeconds));
    }

    private System.Collections.IEnumerator FaceAfter(float seconds)
    {
        yield return Runtime.Routines.Wait.Seconds(seconds);
        ShowFace(true);
    }

    private void ShowFace(bool shown)
    {
        Dissolved = !shown;
        if (_face != null) _face.Enabled = shown;
        if (_text != null) _text.Enabled = shown;
        foreach (var a in _keeper?.animators ?? [])
            if (shown && a.GetComponent<Runtime.Effects.UIEffect>() is { } effect) effect.Enabled = false;
    }
}
