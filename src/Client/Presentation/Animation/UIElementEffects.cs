/*
 * Shakes interface elements by running routines that write noise offsets into the element's style
 * once per frame. Both ways of starting a shake first stop the running one, then keep the new
 * routine's handle in a static table keyed by element, which is how a later stop finds it. Each
 * routine records the element's pose before its first write and shakes around it. A timed shake
 * that runs out restores that pose and removes its own entry.
 */
using System.Collections;
using System.Numerics;
using Client.Session.Shared;
using Runtime.Logging;
using Runtime.Noise;
using Runtime.Routines;
using Runtime.Timing;
using Runtime.UIDocuments;

namespace Client.Presentation.Animation;

/// <summary>
/// Noise shakes of an interface element's translation and rotation, endlessly or once with decay; at most one shake
/// per element (starting one replaces the previous). Runs on the shared animation runner.
/// </summary>
public static class UIElementEffects
{
    private static readonly Dictionary<VisualElement, Routine> _shakes = [];

    public static void StartShake(VisualElement element, float amplitude = 6f, float frequency = 16f, float rotationAmount = 3f)
    {
        Log.Info("[UIElementEffects] Shake");
        // Must come before the new routine starts, because that routine records the pose at once
        // and would otherwise take a mid-shake offset as its rest pose.
        StopShake(element);
        _shakes[element] = UIAnimatorRunner.Run(Endless(element, amplitude, frequency, rotationAmount));
    }

    public static void ShakeOnce(VisualElement element, float amplitude = 6f, float frequency = 16f, float rotationAmount = 3f, float duration = 2f)
    {
        StopShake(element);
        var handle = UIAnimatorRunner.Run(Once(element, amplitude, frequency, rotationAmount, duration));
        // The first step runs inside Run, so with a duration of 0 the routine has already ended
        // and removed its entry; storing the handle then would leave the element marked as
        // shaking.
        if (handle.IsRunning) _shakes[element] = handle;
    }

    /// <summary>Stops the element's shake and puts it at translation (0, 0, 0) with no rotation; without one, nothing.</summary>
    public static void StopShake(VisualElement element)
    {
        if (!_shakes.Remove(element, out var handle)) return;
        UIAnimatorRunner.Stop(handle);
        element.Style.Translate = Vector3.Zero;
        element.Style.Rotate = null;
    }

    internal static bool IsShaking(VisualElement element) => _shakes.ContainsKey(element);

    private static IEnumerator Endless(VisualElement e, float amplitude, float frequency, float rotation)
    {
        var (translate, rotate) = Record(e);
        while (true)
        {
            Write(e, translate, rotate, amplitude, frequency, rotation, 1f);
            yield return null;
        }
    }

    private static IEnumerator Once(VisualElement e, float amplitude, float frequency, float rotation, float duration)
    {
        var (translate, rotate) = Record(e);
        var elapsed = 0f;
        while (elapsed < duration)
        {
            // Strength falls linearly: with a duration of 2, it is 0.75 after 0.5 seconds.
            Write(e, translate, rotate, amplitude, frequency, rotation, 1f - elapsed / duration);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        e.Style.Translate = translate;
        e.Style.Rotate = rotate;
        _shakes.Remove(e);
    }

    /// <summary>
    /// A null rotation is kept as null, so restoring it clears the inline value instead of writing
    /// 0.
    /// </summary>
    private static (Vector3 Translate, float? Rotate) Record(VisualElement e) =>
        (e.Style.Translate ?? e.ResolvedStyle.Translate, e.Style.Rotate);

    private static void Write(VisualElement e, Vector3 translate, float? rotate, float amplitude, float frequency, float rotation, float k)
    {
        var a = Time.TimeSinceStart * frequency;
        var noise = PerlinNoise.Default;
        // Maps a 0 to 1 sample onto -1 to 1: 0.75 becomes 0.5, which moves 3 at amplitude 6. The
        // three samples read different lines of the noise, so the axes and the angle don't move in
        // step.
        var dx = (2f * noise.Sample(a, 0f) - 1f) * amplitude;
        var dy = (2f * noise.Sample(0f, a) - 1f) * amplitude;
        var angle = (2f * noise.Sample(a, 100f) - 1f) * rotation;
        e.Style.Translate = translate + new Vector3(k * dx, k * dy, 0f);
        e.Style.Rotate = (rotate ?? 0f) + k * angle;
    }
}
