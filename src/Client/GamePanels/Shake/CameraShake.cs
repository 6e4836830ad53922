using System.Collections;
using System.Numerics;
using Client.Session.Contracts;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Noise;
using Runtime.Routines;
using Runtime.Timing;

namespace Client.GamePanels.Shake;

/// <summary>
/// The view's camera shake: moves <see cref="_shakeParent"/> (the camera hangs below it) along a smooth Perlin path for
/// a profile's duration and puts it back exactly at the place it had when this component was created. At most one
/// shake runs; a new one ends the running one first. Each <c>Shake</c> returns at once, having applied its first step.
/// </summary>
public sealed class CameraShake : Component, ICameraShake
{
    private Routine? _running;
    private Random _random = new();

    public List<CameraShakeProfile> _cameraShakeProfiles = [];
    public Transform? _shakeParent;
    public Vector3 initialPosition;

    /// <summary>Seeds the random start of the noise path (tests).</summary>
    public int Seed
    {
        set => _random = new Random(value);
    }

    public bool IsShaking => _running is { IsRunning: true };

    protected override void Awake()
    {
        _shakeParent ??= Transform;
        initialPosition = _shakeParent.LocalPosition;
    }

    public void Shake(string shakeProfileName)
    {
        var profile = _cameraShakeProfiles.FirstOrDefault(p => string.Equals(p.Name, shakeProfileName, StringComparison.Ordinal));
        if (profile == null)
        {
            Log.Error("The shake camera profile with the specified name was not found");
            return;
        }
        Shake(profile);
    }

    public void Shake(int shakeProfileNumber)
    {
        if (shakeProfileNumber < 0 || shakeProfileNumber >= _cameraShakeProfiles.Count)
        {
            Log.Error("The shake camera profile with the specified number was not found");
            return;
        }
        Shake(_cameraShakeProfiles[shakeProfileNumber]);
    }

    public void Shake(CameraShakeProfile shakeProfile)
    {
        ShakeStop();
        _running = StartRoutine(PositionShake(shakeProfile));
    }

    /// <summary>Developer command "Shake": the first profile.</summary>
    public void ShakeTest() => Shake(0);

    public void ShakeStop()
    {
        StopRoutine(_running);
        _running = null;
        if (_shakeParent != null) _shakeParent.LocalPosition = initialPosition;
    }

    public static Vector3 MultiplyVectors(Vector3 first, Vector3 second) => first * second;

    /// <summary>The offset from the rest position <paramref name="elapsed"/> seconds into a shake that started its noise path at <paramref name="start"/>.</summary>
    public static Vector3 Offset(CameraShakeProfile profile, Vector3 start, float elapsed)
    {
        var duration = profile.Duration;
        var t = Math.Clamp(elapsed / duration, 0f, 1f);
        var p = Vector3.Lerp(start * duration, Vector3.Zero, t);
        var noise = new Vector3(Noise(p.X), Noise(p.Y), Noise(p.Z));
        var k = profile.Curve.Evaluate(elapsed / duration);
        return MultiplyVectors(noise, profile.Magnitude) * k;
    }

    private static float Noise(float y) => 2f * PerlinNoise.Noise(0f, y) - 1f;

    private IEnumerator PositionShake(CameraShakeProfile profile)
    {
        var parent = _shakeParent!;
        var start = RandomOnUnitSphere() * profile.Frequency;
        for (var elapsed = 0f; elapsed < profile.Duration; elapsed += Time.DeltaTime)
        {
            parent.LocalPosition = initialPosition + Offset(profile, start, elapsed);
            yield return null;
        }
        parent.LocalPosition = initialPosition;
        _running = null;
    }

    private Vector3 RandomOnUnitSphere()
    {
        // Uniform on the sphere: a uniform height and a uniform angle around the vertical.
        var z = (float)_random.NextDouble() * 2f - 1f;
        var a = (float)_random.NextDouble() * MathF.PI * 2f;
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
