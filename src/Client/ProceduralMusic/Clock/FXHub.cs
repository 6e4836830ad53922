using Runtime.Core;

namespace Client.ProceduralMusic.Clock;

/// <summary>
/// The music scene's effects hub: the engine-wide values the module renderers read on the audio thread (overdrive,
/// sidechain ducking, spatial output). The clock makes sure one exists; until the arrangement drives it the hub holds
/// its neutral defaults, so the renderers pass their sound through unchanged.
/// </summary>
public sealed class FXHub : Component
{
    /// <summary>Whether the overdrive bends the negative half less than the positive one.</summary>
    public enum OverdriveMode
    {
        Symmetric = 0,
        Asymmetric = 1,
    }

    /// <summary>Exponent of the renderers' overdrive; 1 leaves the sound unchanged.</summary>
    public volatile float directSoundOverdrivePow = 1f;

    public volatile OverdriveMode overdriveMode = OverdriveMode.Symmetric;

    /// <summary>The sidechain's current gain (1 = no ducking), read by modules with sidechain compression.</summary>
    public volatile float currSidechainOutputValue = 1f;

    /// <summary>When on, each renderer multiplies its output by its audio source's own gain and placement.</summary>
    public volatile bool directSoundSpatialisation;
}
