using Runtime.Audio;
using Runtime.Core;
using Runtime.Logging;

namespace Client.Accounts.Settings;

/// <summary>
/// The volume control of the settings panel on the mixer's exposed parameters: mutes and restores the music and
/// effects buses, and sets a bus from a linear multiplier of its baseline (the level it had at its first change),
/// never above 0 dB and never below -80 dB.
/// </summary>
public sealed class GameSettings : Singleton<GameSettings>
{
    public const float MutedDb = -80f;

    private readonly Dictionary<string, float> _initialVolumes = new(StringComparer.Ordinal);
    private float _enabledMusicVolume;
    private float _enabledSFXVolume;

    /// <summary>The app's mixer; the running one unless set.</summary>
    public AudioMixer? _audioMixer { get; set; }

    public string MasterVolumeString { get; set; } = AudioMixer.Parameters.MasterVolume;
    public string MusicVolumeString { get; set; } = AudioMixer.Parameters.MusicMasterVolume;
    public string BackgroundBusVolumeString { get; set; } = AudioMixer.Parameters.BackgroundBusVolume;
    public string SFXVolumeString { get; set; } = AudioMixer.Parameters.SfxVolume;

    /// <summary>A volume slider's value (0 to 100) as the multiplier of its bus's baseline.</summary>
    public static float FromSlider(float value) => value / 100f;

    private AudioMixer? Mixer => _audioMixer ??= AudioSettings.Mixer;

    // One baseline per bus for the whole run: a second screen must not take an already lowered level as full scale.
    protected override SingletonScope Scope => SingletonScope.Persistent;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate || Mixer is not { } mixer) return;
        // The settings' names of the music and effects buses, beside the mixer's own.
        if (!mixer.ExposedParameters.Contains(MusicVolumeString)) mixer.ExposeParameter(MusicVolumeString, mixer.Music, AudioMixerParameterKind.VolumeDb);
        if (!mixer.ExposedParameters.Contains(SFXVolumeString)) mixer.ExposeParameter(SFXVolumeString, mixer.Sfx, AudioMixerParameterKind.VolumeDb);
    }

    /// <summary>The stored volume sliders (0 to 100) apply from the start, before the settings screen is opened.</summary>
    protected override void Start()
    {
        var store = Session.Options.Preferences.Store;
        if (store.HasKey(nameof(SettingsType.MasterVolume))) SetMasterVolume(FromSlider(SettingsManager.GetFloatValue(SettingsType.MasterVolume)), true);
        if (store.HasKey(nameof(SettingsType.Music))) SetMusicVolume(FromSlider(SettingsManager.GetFloatValue(SettingsType.Music)), true);
        if (store.HasKey(nameof(SettingsType.SoundsEffects))) SetSFXVolume(FromSlider(SettingsManager.GetFloatValue(SettingsType.SoundsEffects)), true);
    }

    public void DisableMusic() => _enabledMusicVolume = Mute(MusicVolumeString);

    public void EnableMusic() => Mixer?.SetFloat(MusicVolumeString, _enabledMusicVolume);

    public void DisableSFX() => _enabledSFXVolume = Mute(SFXVolumeString);

    public void EnableSFX() => Mixer?.SetFloat(SFXVolumeString, _enabledSFXVolume);

    public void SetMasterVolume(float multiplier, bool useInitial) => AdjustVolumeRelative(MasterVolumeString, multiplier, useInitial);

    public void SetMusicVolume(float multiplier, bool useInitial) => AdjustVolumeRelative(MusicVolumeString, multiplier, useInitial);

    public void SetSFXVolume(float multiplier, bool useInitial) => AdjustVolumeRelative(SFXVolumeString, multiplier, useInitial);

    public void AdjustVolumeRelative(string parameter, float multiplier, bool useInitial)
    {
        multiplier = Math.Clamp(multiplier, 0.0001f, 10f);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[AdjustVolumeRelative] {0} - {1}", parameter, multiplier));
        if (Mixer is not { } mixer || !mixer.GetFloat(parameter, out var currentDb))
        {
            Log.Warning("Parameter '" + parameter + "' not found in AudioMixer.");
            return;
        }
        var baseline = useInitial
            ? _initialVolumes.TryGetValue(parameter, out var b) ? b : _initialVolumes[parameter] = Linear(currentDb)
            : Linear(currentDb);
        var level = Math.Clamp(multiplier * baseline, 0.0001f, 1f);
        mixer.SetFloat(parameter, 20f * MathF.Log10(level));
    }

    public void ResetVolumeBaseline(string parameter) => _initialVolumes.Remove(parameter);

    private float Mute(string parameter)
    {
        var level = Mixer is { } mixer && mixer.GetFloat(parameter, out var db) ? db : 0f;
        Mixer?.SetFloat(parameter, MutedDb);
        return level;
    }

    private static float Linear(float db) => MathF.Pow(10f, db / 20f);
}
