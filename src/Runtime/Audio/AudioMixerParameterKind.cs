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
    /// <summary>Resonance (Q) of the group's low-pass, 0.1..10.</summary>
    LowPassResonance,
    /// <summary>Time between repeats of the group's delay effect in milliseconds.</summary>
    DelayTimeMs,
    /// <summary>Share of each repeat of the group's delay effect fed into the next, 0..0.95.</summary>
    DelayFeedback,
    /// <summary>Resonance (Q) of the group's high-pass, 0.1..10.</summary>
    HighPassResonance,
    /// <summary>Level in dB of the group's send into another group (-80 = off, 0 = unity).</summary>
    SendLevelDb,
}
