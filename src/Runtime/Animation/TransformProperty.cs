namespace Runtime.Animation;

/// <summary>The local transform value a <see cref="TransformTrack"/> drives; rotation keys are Euler degrees.</summary>
public enum TransformProperty
{
    Position,
    Rotation,
    Scale,
}
