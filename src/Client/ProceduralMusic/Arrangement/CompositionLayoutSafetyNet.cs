using Client.ProceduralMusic.Shared;
using Runtime.Core;

namespace Client.ProceduralMusic.Arrangement;

/// <summary>Forces a chosen layout at the next trigger when the music has stayed away from it for too long.</summary>
public sealed class CompositionLayoutSafetyNet : Component
{
    public CompositionHub? compositionHub;
    public int targetIndex;
    public float maxSecondsUntilForceLayout = 90f;
    public float remainingSecondsUntilForceLayout;

    protected override void Start()
    {
        compositionHub ??= MusicScene.Find<CompositionHub>(this);
        SetTimer();
    }

    public void SetTimer() => remainingSecondsUntilForceLayout = maxSecondsUntilForceLayout;

    protected override void Update() => Step(Runtime.Timing.Time.UnscaledDeltaTime);

    /// <summary>One frame of the countdown: it stands still while the target plays, and on running out forces the target.</summary>
    public void Step(float deltaSeconds)
    {
        if (compositionHub == null) return;
        if (remainingSecondsUntilForceLayout <= 0f)
        {
            SetTimer();
            compositionHub.forceNextLayoutIndex = targetIndex;
        }
        else if (compositionHub.currLayoutIndex != targetIndex) remainingSecondsUntilForceLayout -= deltaSeconds;
    }
}
