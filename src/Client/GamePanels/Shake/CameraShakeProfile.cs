using System.Numerics;
using Runtime.Tweens;

namespace Client.GamePanels.Shake;

/// <summary>
/// One way of shaking the camera: how long, how far per axis (local units), how fast the noise path runs (noise
/// units per second) and the strength over normalised time (<see cref="Curve"/>; a curve without keys gives 0, so a
/// profile moves nothing until its curve is set).
/// </summary>
public sealed class CameraShakeProfile
{
    private float _duration = 0.5f;
    private float _frequency = 10f;

    public CameraShakeProfile(string name) => Name = name;

    public string Name { get; }

    public float Duration
    {
        get => _duration;
        set => _duration = Math.Max(0f, value);
    }

    public Vector3 Magnitude { get; set; } = new(0.1f, 0.1f, 0.1f);

    public float Frequency
    {
        get => _frequency;
        set => _frequency = Math.Max(0f, value);
    }

    public AnimationCurve Curve { get; set; } = new();
}
