namespace Runtime.Audio;

/// <summary>What an exposed mixer parameter controls on its group.</summary>
public enum AudioMixerParameterKind
{
    /// <summary>The group fader in dB (0 = unity, -80 = silent).</summary>
    VolumeDb,
    /// <summary>Cut-off of the group's low-pass filter in Hz (22000 or more = open).</summary>
    LowPassCutoffHz,
    /// <summary>Cut-off of the group's high-pass filter in Hz (10 or less = open).</summary>
    HighPassCutoffHz,
}
