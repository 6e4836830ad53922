using System.Collections;
using Runtime.Core;
using Runtime.Routines;

namespace Client.Sound.Music;

/// <summary>The one running fade of a music player: starting a fade stops the one before it. Main thread.</summary>
internal sealed class FadeSlot(Component owner)
{
    private Routine? _routine;

    /// <summary>True while a fade runs.</summary>
    public bool IsFading { get; private set; }

    public void Start(IEnumerator fade)
    {
        Stop();
        var routine = owner.StartRoutine(Run(fade));
        _routine = routine.IsRunning ? routine : null;
    }

    public void Stop()
    {
        owner.StopRoutine(_routine);
        _routine = null;
        IsFading = false;
    }

    /// <summary>Steps <paramref name="step"/> once per frame with t = elapsed / duration (0..1), the frame time added
    /// before each step, until the duration has passed.</summary>
    public static IEnumerator Curve(float duration, Action<float> step)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Runtime.Timing.Time.DeltaTime;
            step(Math.Clamp(elapsed / duration, 0f, 1f));
            yield return null;
        }
    }

    private IEnumerator Run(IEnumerator fade)
    {
        IsFading = true;
        try
        {
            yield return fade;
        }
        finally
        {
            IsFading = false;
            _routine = null;
        }
    }
}
