namespace Runtime.Audio;

/// <summary>The names of the exposed mixer parameters the music engine drives, in one place.</summary>
public static class MixerParameters
{
    public const string DelayTime = "DelayTime";
    public const string DelayDecay = "DelayDecay";
    public const string MasterHPFreq = "MasterHPFreq";
    public const string MasterHPRes = "MasterHPRes";
    public const string MasterLPFreq = "MasterLPFreq";
    public const string MasterLPRes = "MasterLPRes";
    public const string MasterDelay = "MasterDelay";
    public const string MasterReverb = "MasterReverb";
}
