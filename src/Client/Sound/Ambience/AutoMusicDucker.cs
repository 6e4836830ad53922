/*
 * Lowers one mixer volume while music is heard and raises it again afterwards. Start checks the
 * mixer and its two parameters; StartDuckerSystem then runs Measuring, which calls Measure once
 * per interval. Measure compares the loudest music source with two thresholds, and only a change
 * between playing and silent starts a Fade. ForceBackgroundDuck and the volume setters share
 * isBackgroundDucked with it, a flag that tells which level the bus is heading for, not that a
 * fade has finished.
 */
using System.Collections;
using Client.Sound.Music;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Time = Runtime.Timing.Time;

namespace Client.Sound.Ambience;

/// <summary>
/// Keeps the ambience bed out of the music's way: once per measuring interval it reads the recent output of the
/// default and combination music sources; music louder than the start threshold fades the bed's bus down, music
/// quieter than the stop threshold for the silence delay brings it back. Main thread.
/// </summary>
internal sealed class AutoMusicDucker : Component
{
    private const int MeasureFrames = 1024;

    public AudioMixer? audioMixer;
    public string musicBusVolumeParam = AudioMixer.Parameters.MusicBusVolume;
    public string backgroundBusVolumeParam = AudioMixer.Parameters.BackgroundBusVolume;
    public float fadeOutDuration = 1.5f, fadeInDuration = 2f;
    public float duckedBackgroundVolume = -80f, normalBackgroundVolume;
    public float silenceDelay = 0.5f;
    public float checkFrequency = 1f;
    /// <summary>
    /// The gap between the two keeps the state steady: a level of 0.01 neither starts nor stops the
    /// ducking.
    /// </summary>
    public float musicStartThreshold = 0.015f, musicStopThreshold = 0.005f;
    public bool allowExternalControl;
    public bool autoStart = true;
    public bool enableDebugLogs = true;

    private bool isMusicPlaying, isBackgroundDucked, isSystemRunning;
    private float currentAudioLevel, currentBackgroundVolume, timeSinceLastAudio;
    private float _lastLoudTime;
    private float _interval;
    private float _lastRefresh = float.NegativeInfinity;
    private DefaultMusicNS? _default;
    private CombinationMusicNS? _combination;
    private readonly float[] _samples = new float[MeasureFrames];
    private Routine? _fade;

    public bool IsMusicPlaying => isMusicPlaying;
    public bool IsBackgroundDucked => isBackgroundDucked;
    public float CurrentAudioLevel => currentAudioLevel;

    protected override void Awake()
    {
        // The clamp keeps the interval between 0.1 s (10 checks per second) and 2 s (0.5 per
        // second), even for a frequency of zero. It is worked out once, so a later change of
        // checkFrequency has no effect.
        _interval = 1f / Math.Clamp(checkFrequency, 0.5f, 10f);
        audioMixer ??= AudioSettings.Mixer;
    }

    protected override void Start()
    {
        if (audioMixer is null)
        {
            Log.Error("[AutoMusicDucker] Audio Mixer not assigned!");
            Enabled = false;
            return;
        }
        if (!audioMixer.GetFloat(musicBusVolumeParam, out _))
        {
            Log.Error("[AutoMusicDucker] Music Bus parameter '" + musicBusVolumeParam + "' not found in mixer!");
            Enabled = false;
            return;
        }
        if (!audioMixer.GetFloat(backgroundBusVolumeParam, out float bed))
        {
            Log.Error("[AutoMusicDucker] Background Bus parameter '" + backgroundBusVolumeParam + "' not found in mixer!");
            Enabled = false;
            return;
        }
        // The volume found in the mixer replaces whatever normalBackgroundVolume held before, so
        // restoring returns to the level in force at start.
        normalBackgroundVolume = currentBackgroundVolume = bed;
        if (allowExternalControl) Debug("[AutoMusicDucker] External control enabled - waiting for manual start");
        else if (autoStart) StartDuckerSystem();
    }

    public void StartDuckerSystem()
    {
        if (isSystemRunning)
        {
            Debug("[AutoMusicDucker] Ducker system is already running");
            return;
        }
        Debug("[AutoMusicDucker] Starting ducker system...");
        // Set before the routine starts, because Measuring loops only while it is true.
        isSystemRunning = true;
        StartRoutine(Measuring());
        Debug($"[AutoMusicDucker] System initialized. Normal background volume: {normalBackgroundVolume}dB");
    }

    public void StopDuckerSystem()
    {
        if (!isSystemRunning)
        {
            Debug("[AutoMusicDucker] Ducker system is already stopped");
            return;
        }
        Debug("[AutoMusicDucker] Stopping ducker system...");
        isSystemRunning = false;
        // Ends the measuring loop and a running fade together, so that neither writes to the bus
        // after the normal volume is set back below, at once and without a fade.
        StopAllRoutines();
        _fade = null;
        audioMixer?.SetFloat(backgroundBusVolumeParam, normalBackgroundVolume);
        isBackgroundDucked = false;
    }

    private IEnumerator Measuring()
    {
        while (isSystemRunning)
        {
            yield return Wait.Seconds(_interval);
            Measure();
        }
    }

    /// <summary>One measurement and its consequence (the routine's step).</summary>
    internal void Measure()
    {
        float now = Time.TimeSinceStart;
        if (now - _lastRefresh > 5f || _default is null || _combination is null)
        {
            _default ??= SceneObject.FindObjectOfType<DefaultMusicNS>();
            _combination ??= SceneObject.FindObjectOfType<CombinationMusicNS>();
            _lastRefresh = now;
            if (_default is not null || _combination is not null) Debug("[AutoMusicDucker] Audio source references updated");
        }
        float level = 0f;
        if (_default is not null)
        {
            level = Math.Max(level, Level(_default.PrimarySource));
            level = Math.Max(level, Level(_default.SecondarySource));
        }
        if (_combination is not null) level = Math.Max(level, Level(_combination.Source));
        // With the music bus below -60 dB the music counts as silent, whatever its sources put
        // out.
        if (audioMixer!.GetFloat(musicBusVolumeParam, out float bus) && bus < -60f) level = 0f;
        currentAudioLevel = level;
        timeSinceLastAudio = now - _lastLoudTime;
        bool playing = isMusicPlaying;
        // Only a level above the start threshold renews _lastLoudTime; one between the thresholds
        // leaves the state alone. With ten checks per second, music loud at 10.0 s and quiet from
        // 10.1 s still counts as playing at 10.4 s and as stopped at 10.6 s, past the 0.5 s delay.
        if (level > musicStartThreshold)
        {
            _lastLoudTime = now;
            playing = true;
        }
        else if (level < musicStopThreshold) playing = now - _lastLoudTime < silenceDelay;
        // Acting on changes alone keeps a steady state from restarting the fade at every
        // measurement.
        if (playing == isMusicPlaying) return;
        isMusicPlaying = playing;
        if (playing)
        {
            Debug("[AutoMusicDucker] Music detected, ducking background audio");
            StartFade(duckedBackgroundVolume, fadeOutDuration);
            isBackgroundDucked = true;
        }
        else
        {
            Debug("[AutoMusicDucker] Music stopped, restoring background audio");
            StartFade(normalBackgroundVolume, fadeInDuration);
            isBackgroundDucked = false;
        }
    }

    /// <summary>
    /// Root mean square of the samples times the source's volume: samples of ±0.1 at volume 0.5
    /// give 0.05, above the default start threshold. Each call overwrites the shared buffer, so
    /// nothing may keep it between sources.
    /// </summary>
    private float Level(AudioSource source)
    {
        if (!source.IsPlaying || source.Volume <= 0f) return 0f;
        source.GetOutputData(_samples, 0);
        double sum = 0;
        foreach (float s in _samples) sum += s * s;
        return (float)Math.Sqrt(sum / MeasureFrames) * source.Volume;
    }

    private void StartFade(float target, float duration)
    {
        // The older fade is stopped first so that two never write to the bus together. The new one
        // begins at the volume reached so far, which lets a reversal go on without a jump.
        StopRoutine(_fade);
        _fade = StartRoutine(Fade(target, duration));
    }

    private IEnumerator Fade(float target, float duration)
    {
        if (!audioMixer!.GetFloat(backgroundBusVolumeParam, out float start)) yield break;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            // Smoothstep easing, slow at both ends: on the way from 0 to -80 dB, a quarter of the
            // time gives 0.15625 of the distance, or -12.5 dB, and half the time gives -40 dB.
            currentBackgroundVolume = start + (target - start) * (3 * t * t - 2 * t * t * t);
            audioMixer.SetFloat(backgroundBusVolumeParam, currentBackgroundVolume);
            yield return null;
        }
        // Lands exactly on the target, and is the only step taken when the duration is zero.
        currentBackgroundVolume = target;
        audioMixer.SetFloat(backgroundBusVolumeParam, target);
        Debug($"[AutoMusicDucker] Background fade complete: {target}dB");
    }

    public void SetNormalBackgroundVolume(float volumeDB)
    {
        normalBackgroundVolume = Math.Clamp(volumeDB, -80f, 0f);
        // While ducked the value is only stored; the next fade back takes it as its target.
        if (!isBackgroundDucked) audioMixer?.SetFloat(backgroundBusVolumeParam, normalBackgroundVolume);
    }

    public void SetDuckedBackgroundVolume(float volumeDB)
    {
        duckedBackgroundVolume = Math.Clamp(volumeDB, -80f, 0f);
        if (isBackgroundDucked) audioMixer?.SetFloat(backgroundBusVolumeParam, duckedBackgroundVolume);
    }

    /// <summary>
    /// Leaves isMusicPlaying alone, and Measure acts only when that changes, so a forced state
    /// lasts until music next starts or stops.
    /// </summary>
    public void ForceBackgroundDuck(bool duck)
    {
        if (duck && !isBackgroundDucked)
        {
            StartFade(duckedBackgroundVolume, fadeOutDuration);
            isBackgroundDucked = true;
        }
        else if (!duck && isBackgroundDucked)
        {
            StartFade(normalBackgroundVolume, fadeInDuration);
            isBackgroundDucked = false;
        }
    }

    private void Debug(string message)
    {
        if (enableDebugLogs) Log.Info(message);
    }
}
