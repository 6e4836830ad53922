using Runtime.Core;

namespace Client.Presentation.Animation;

/// <summary>Plays the same dissolve operation on each of its animators, in list order.</summary>
internal sealed class DisolveEffectKeeper : Component
{
    public List<DisolveEffectAnimator> animators { get; } = [];

    public void PlayDisolve()
    {
        foreach (var a in animators) a.PlayDisolve();
    }

    public void PlayAppearance()
    {
        foreach (var a in animators) a.PlayAppearance();
    }
}
