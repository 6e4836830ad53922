namespace Client.Accounts.Settings;

/// <summary>What the effects setting needs of a particle effect.</summary>
public interface IParticleEffect
{
    bool EmissionEnabled { get; set; }

    /// <summary>The effect starts by itself when its object wakes.</summary>
    bool PlayOnAwake { get; }

    /// <summary>Stops it and its children, clearing their particles.</summary>
    void StopAndClear();

    void Play();
}
