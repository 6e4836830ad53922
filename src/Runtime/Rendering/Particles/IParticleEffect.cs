namespace Runtime.Rendering.Particles;

/// <summary>A particle effect that a switch can turn off (stopped and cleared, no emission) and back on. Main thread.</summary>
public interface IParticleEffect
{
    /// <summary>Whether the effect emits: its rate and its burst.</summary>
    bool EmissionEnabled { get; set; }

    /// <summary>The effect starts by itself when its object wakes.</summary>
    bool PlayOnAwake { get; }

    /// <summary>Stops it and its children, clearing their particles.</summary>
    void StopAndClear();

    void Play();
}
