using Runtime.Tweens;

namespace Client.ProceduralMusic.Effects;

/// <summary>A cross-fader sweep: the curve (0..1 over 0..1), passes per section, and whether the groups swap roles after it.</summary>
public sealed class CrossfaderCurve
{
    public AnimationCurve? curve;
    public float speed = 1f;
    public bool invertOnComplete;
}
