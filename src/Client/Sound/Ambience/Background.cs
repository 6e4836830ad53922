/*
 * Runs a looping ambience and three streams of random one-shots, with copies of both sent to delay
 * and reverb sources. The main sources are assigned before Initialize, which adds the send sources
 * and sets the loop up silent. StartBackgroundSystem starts the StartUp routine, which launches
 * the fade-in and the health check, while Update plays the one-shots that are due and matches the
 * sends to the bed's fader, read through OutputFaderGain. StopBackgroundSystem ends the routines,
 * and OnDestroy disposes the sources.
 */
using System.Collections;
using Client.Sound.Synthesis;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Time = Runtime.Timing.Time;

namespace Client.Sound.Ambience;

/// <summary>
/// The ambience bed: a looping ambience and three categories of random one-shots (coins, two arcade sets), each on
/// its own source, all also sent to the delay and reverb buses, whose faders follow the bed's bus fader so that a
/// duck of the bed ducks its echoes too. Main thread.
/// </summary>
internal sealed class Background : Component
{
    /// <summary>
    /// All four must be set before Initialize runs, or it gives up; this component disposes them in
    /// OnDestroy.
    /// </summary>
    public AudioSource? ambienceSource, coinsSource, arcadeSFX1Source, arcadeSFX2Source;
    public AudioMixerGroup? outputMixerGroup, delaySendGroup, reverbSendGroup;
    public float ambienceDelaySendVolume = 0.5f, ambienceReverbSendVolume = 0.5f;
    public float sfxDelaySendVolume = 0.5f, sfxReverbSendVolume = 0.5f;
    /// <summary>
    /// When on, the sends are multiplied by the bed's bus fader, so echoes fade with the bed; when
    /// off, OutputFaderGain returns 1 and Update leaves the send volumes alone.
    /// </summary>
    public bool postFaderSends = true;
    public string outputVolumeParameter = AudioMixer.Parameters.BackgroundBusVolume;
    public string delayBusParameter = AudioMixer.Parameters.DelayBus, reverbBusParameter = AudioMixer.Parameters.ReverbBus;
    public float masterVolume = 1f;
    public AudioClip? ambienceLoop;
    public float ambienceVolume = 1f;
    public float fadeInDuration = 2f;
    public float ambienceFirstCheckDelay = 2f, ambienceCheckInterval = 10f;
    public SoundCategory coinSounds = new(), arcadeSFX1 = new(), arcadeSFX2 = new();
    public float coinsStartDelay = 3f, arcadeSFX1StartDelay = 5f, arcadeSFX2StartDelay = 7f;
    public bool allowExternalControl;
    public bool autoStart = true;

    /// <summary>
    /// _initializeTried is set by the first attempt even if it fails, isInitialized only on
    /// success, and Update does nothing without the latter.
    /// </summary>
    private bool isInitialized, isSystemRunning, _initializeTried;
    /// <summary>
    /// Made by Initialize: one pair for the looping ambience, one for the one-shots, as their
    /// volumes are set separately. A missing send group leaves its two sources null, so each use
    /// checks for that.
    /// </summary>
    private AudioSource? ambienceDelaySource, ambienceReverbSource, delaySendSource, reverbSendSource;

    /// <summary>Picks clips; the process's shared generator unless seeded for a test.</summary>
    public Random Random { get; set; } = Random.Shared;

    public bool IsSystemRunning => isSystemRunning;

    /// <summary>A bed on the standard mixer with our own ambience and one-shots, as the game scene has it.</summary>
    internal static void Configure(Background b, AudioMixer mixer)
    {
        b.outputMixerGroup = mixer.Ambience;
        b.delaySendGroup = mixer.DelaySend;
        b.reverbSendGroup = mixer.ReverbSend;
        b.ambienceSource = mixer.CreateSource(mixer.Ambience);
        b.coinsSource = mixer.CreateSource(mixer.Ambience);
        b.arcadeSFX1Source = mixer.CreateSource(mixer.Ambience);
        b.arcadeSFX2Source = mixer.CreateSource(mixer.Ambience);
        b.ambienceLoop = SoundBank.Load(SoundCatalog.AmbienceBedPath);
        b.coinSounds.clips = Category("coins");
        b.arcadeSFX1.clips = Category("arcadeA");
        b.arcadeSFX2.clips = Category("arcadeB");
        b.coinSounds.volume = 0.5f;
        b.arcadeSFX1.volume = b.arcadeSFX2.volume = 0.4f;
        b.arcadeSFX1.delayIntensity = 7f;
        b.arcadeSFX2.delayIntensity = 9f;
    }

    /// <summary>
    /// Loads the numbered variants from 1 to GroupVariants, such as coins_1. OfType drops nulls, so
    /// the list can be shorter or empty, and an empty category plays nothing.
    /// </summary>
    private static List<AudioClip> Category(string name)
        => [.. Enumerable.Range(1, SoundCatalog.GroupVariants).Select(i => SoundBank.Load($"{SoundCatalog.AmbienceFolder}{name}_{i}")).OfType<AudioClip>()];

    protected override void Start()
    {
        if (!isInitialized) Initialize();
        if (allowExternalControl) Log.Info("[Background] External control enabled - waiting for manual start");
        else if (autoStart) StartBackgroundSystem();
    }

    protected override void OnDestroy()
    {
        foreach (var s in new[] { ambienceSource, coinsSource, arcadeSFX1Source, arcadeSFX2Source, ambienceDelaySource, ambienceReverbSource, delaySendSource, reverbSendSource })
            s?.Dispose();
    }

    private void Initialize()
    {
        if (_initializeTried) return;
        // Set before the checks, so a failed set-up is reported once and not tried again.
        _initializeTried = true;
        if (ambienceSource is null || coinsSource is null || arcadeSFX1Source is null || arcadeSFX2Source is null)
        {
            Log.Error("Background: not all audio sources are assigned (ambience, coins, arcade 1, arcade 2)");
            return;
        }
        if (outputMixerGroup is not null)
            foreach (var s in new[] { ambienceSource, coinsSource, arcadeSFX1Source, arcadeSFX2Source }) s.OutputGroup = outputMixerGroup;
        if (delaySendGroup is not null)
        {
            delaySendSource = delaySendGroup.Mixer.CreateSource(delaySendGroup);
            ambienceDelaySource = delaySendGroup.Mixer.CreateSource(delaySendGroup);
            ambienceDelaySource.Loop = true;
        }
        if (reverbSendGroup is not null)
        {
            reverbSendSource = reverbSendGroup.Mixer.CreateSource(reverbSendGroup);
            ambienceReverbSource = reverbSendGroup.Mixer.CreateSource(reverbSendGroup);
            ambienceReverbSource.Loop = true;
        }
        if (ambienceLoop is not null)
        {
            foreach (var s in new[] { ambienceSource, ambienceDelaySource, ambienceReverbSource })
            {
                if (s is null) continue;
                s.Clip = ambienceLoop;
                s.Loop = true;
                s.Volume = 0f;
            }
        }
        float now = Time.TimeSinceStart;
        coinSounds.nextPlayTime = arcadeSFX1.nextPlayTime = arcadeSFX2.nextPlayTime = now;
        isInitialized = true;
    }

    public void StartBackgroundSystem()
    {
        if (isSystemRunning)
        {
            Log.Info("[Background] Background system is already running");
            return;
        }
        Log.Info("[Background] Starting background system...");
        // The controller may start the bed in the frame it was made, before its own start.
        if (!isInitialized) Initialize();
        isSystemRunning = true;
        StartRoutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        if (ambienceLoop is not null && ambienceSource is not null)
        {
            ambienceSource.Play();
            ambienceDelaySource?.Play();
            ambienceReverbSource?.Play();
            StartRoutine(AmbienceFadeIn());
        }
        StartRoutine(HealthCheck());
        // The three delays are counted from the start, so each wait is a difference: 3 s, then 5 -
        // 3 = 2 s, then 7 - 5 = 2 s. The values therefore need to rise in this order.
        yield return Wait.Seconds(coinsStartDelay);
        PlayRandom(coinSounds, coinsSource);
        yield return Wait.Seconds(arcadeSFX1StartDelay - coinsStartDelay);
        PlayRandom(arcadeSFX1, arcadeSFX1Source);
        yield return Wait.Seconds(arcadeSFX2StartDelay - arcadeSFX1StartDelay);
        PlayRandom(arcadeSFX2, arcadeSFX2Source);
    }

    /// <summary>
    /// A linear rise: with ambience volume 0.8, master volume 0.5 and a 2 s fade, the level is 0.2
    /// after one second and 0.4 at the end. A duration of zero goes straight to the target.
    /// </summary>
    private IEnumerator AmbienceFadeIn()
    {
        float target = ambienceVolume * masterVolume, elapsed = 0f;
        while (elapsed < fadeInDuration)
        {
            elapsed += Time.DeltaTime;
            SetAmbienceLevels(target * Math.Clamp(elapsed / fadeInDuration, 0f, 1f));
            yield return null;
        }
        SetAmbienceLevels(target);
    }

    private void SetAmbienceLevels(float v)
    {
        // The fader is a factor for the sends but not for the ambience source: at -20 dB it is
        // 0.1, so v = 0.4 with a send volume of 0.5 gives 0.02.
        float fader = OutputFaderGain(out _);
        if (ambienceSource is not null) ambienceSource.Volume = v;
        if (ambienceDelaySource is not null) ambienceDelaySource.Volume = fader * v * ambienceDelaySendVolume;
        if (ambienceReverbSource is not null) ambienceReverbSource.Volume = fader * v * ambienceReverbSendVolume;
    }

    /// <summary>
    /// Has no end of its own; StopAllRoutines ends it. A loop found not playing is restarted at its
    /// full level, without a new fade-in, and the sends are restarted in the same step.
    /// </summary>
    private IEnumerator HealthCheck()
    {
        yield return Wait.Seconds(ambienceFirstCheckDelay);
        while (true)
        {
            if (ambienceSource is not null && ambienceLoop is not null && !ambienceSource.IsPlaying)
            {
                Log.Warning("Background: Ambience loop not playing, attempting restart");
                ambienceSource.Clip = ambienceLoop;
                ambienceSource.Loop = true;
                ambienceSource.Volume = masterVolume * ambienceVolume;
                ambienceSource.Play();
                foreach (var s in new[] { ambienceDelaySource, ambienceReverbSource })
                {
                    if (s is null) continue;
                    s.Clip = ambienceLoop;
                    s.Play();
                }
            }
            yield return Wait.Seconds(ambienceCheckInterval);
        }
    }

    protected override void Update()
    {
        if (!isInitialized || !isSystemRunning) return;
        float now = Time.TimeSinceStart;
        Tick(coinSounds, coinsSource, now);
        Tick(arcadeSFX1, arcadeSFX1Source, now);
        Tick(arcadeSFX2, arcadeSFX2Source, now);
        if (!postFaderSends) return;
        float fader = OutputFaderGain(out float db);
        // Category and master volume went into each one-shot when it was sent, so the source
        // carries only the fader, and a duck also lowers what is still sounding there.
        if (delaySendSource is not null) delaySendSource.Volume = fader;
        if (reverbSendSource is not null) reverbSendSource.Volume = fader;
        // Read back from the source, so the sends follow the fade-in and the volume setters.
        float ambience = ambienceSource?.Volume ?? 0f;
        if (ambienceDelaySource is { IsPlaying: true }) ambienceDelaySource.Volume = fader * ambience * ambienceDelaySendVolume;
        if (ambienceReverbSource is { IsPlaying: true }) ambienceReverbSource.Volume = fader * ambience * ambienceReverbSendVolume;
        if (outputMixerGroup is null) return;
        // The bed's level is copied in dB to the delay and reverb buses: a bed at -80 dB takes
        // both to -80 dB. An empty parameter name skips its bus.
        float value = Math.Clamp(db, -80f, 20f);
        if (delayBusParameter.Length > 0) outputMixerGroup.Mixer.SetFloat(delayBusParameter, value);
        if (reverbBusParameter.Length > 0) outputMixerGroup.Mixer.SetFloat(reverbBusParameter, value);
    }

    private void Tick(SoundCategory category, AudioSource? source, float now)
    {
        // A clip starts here only when its time has come and the category's source has gone quiet.
        if (source is not null && category.clips.Count > 0 && now >= category.nextPlayTime && !source.IsPlaying) PlayRandom(category, source);
    }

    private void PlayRandom(SoundCategory category, AudioSource? source)
    {
        if (source is null || category.clips.Count == 0) return;
        var clip = category.clips[Random.Next(category.clips.Count)];
        source.Volume = masterVolume * category.volume;
        source.PlayOneShot(clip);
        // The send level is passed with the clip: master 1, category 0.5 and send 0.5 give 0.25. A
        // send volume of zero skips the copy.
        if (delaySendSource is not null && sfxDelaySendVolume > 0f) delaySendSource.PlayOneShot(clip, category.volume * masterVolume * sfxDelaySendVolume);
        if (reverbSendSource is not null && sfxReverbSendVolume > 0f) reverbSendSource.PlayOneShot(clip, category.volume * masterVolume * sfxReverbSendVolume);
        // The pause counts from the clip's end: a 1.5 s clip started at 20 s with a delayIntensity
        // of 7 makes the next one due at 28.5 s.
        category.nextPlayTime = Time.TimeSinceStart + (float)clip.Length + category.delayIntensity;
    }

    /// <summary>
    /// Turns the bed's bus volume from dB into a linear gain: 0 dB gives 1, -20 dB gives 0.1 and
    /// -80 dB gives 0.0001. With postFaderSends off, no group, an empty name or an unknown
    /// parameter it returns 1 and 0 dB, which leaves the sends at their own level.
    /// </summary>
    private float OutputFaderGain(out float db)
    {
        db = 0f;
        if (!postFaderSends || outputMixerGroup is null || outputVolumeParameter.Length == 0) return 1f;
        if (!outputMixerGroup.Mixer.GetFloat(outputVolumeParameter, out db))
        {
            db = 0f;
            return 1f;
        }
        return MathF.Pow(10f, db / 20f);
    }

    /// <summary>
    /// The ambience changes at once; the one-shots take the new value from their next PlayRandom.
    /// </summary>
    public void SetMasterVolume(float volume)
    {
        masterVolume = Math.Clamp(volume, 0f, 1f);
        if (ambienceSource is null) return;
        float v = masterVolume * ambienceVolume;
        ambienceSource.Volume = v;
        if (ambienceDelaySource is not null) ambienceDelaySource.Volume = v * ambienceDelaySendVolume;
        if (ambienceReverbSource is not null) ambienceReverbSource.Volume = v * ambienceReverbSendVolume;
    }

    /// <summary>
    /// Sets the ambience source alone; with postFaderSends on, Update derives the playing ambience
    /// sends from its volume.
    /// </summary>
    public void SetAmbienceVolume(float volume)
    {
        ambienceVolume = Math.Clamp(volume, 0f, 1f);
        if (ambienceSource is not null) ambienceSource.Volume = masterVolume * ambienceVolume;
    }

    /// <summary>
    /// These setters keep volumes within 0 to 1 and pauses within 2 to 10 s. PlayRandom reads the
    /// values at its next call, so a play time already set stands.
    /// </summary>
    public void SetCoinSoundsVolume(float volume) => coinSounds.volume = Math.Clamp(volume, 0f, 1f);
    public void SetCoinSoundsDelay(float delay) => coinSounds.delayIntensity = Math.Clamp(delay, 2f, 10f);
    public void SetArcadeSFX1Volume(float volume) => arcadeSFX1.volume = Math.Clamp(volume, 0f, 1f);
    public void SetArcadeSFX1Delay(float delay) => arcadeSFX1.delayIntensity = Math.Clamp(delay, 2f, 10f);
    public void SetArcadeSFX2Volume(float volume) => arcadeSFX2.volume = Math.Clamp(volume, 0f, 1f);
    public void SetArcadeSFX2Delay(float delay) => arcadeSFX2.delayIntensity = Math.Clamp(delay, 2f, 10f);

    public void PauseAmbience()
    {
        if (ambienceSource is { IsPlaying: true }) ambienceSource.Pause();
    }

    public void ResumeAmbience()
    {
        if (ambienceSource is { IsPlaying: false }) ambienceSource.UnPause();
    }

    public void StopBackgroundSystem()
    {
        if (!isSystemRunning)
        {
            Log.Info("[Background] Background system is already stopped");
            return;
        }
        Log.Info("[Background] Stopping background system...");
        // Keeps Update from playing further one-shots; StopAllRoutines below ends the health
        // check, which would otherwise start the loop again.
        isSystemRunning = false;
        foreach (var s in new[] { ambienceSource, ambienceDelaySource, ambienceReverbSource, coinsSource, arcadeSFX1Source, arcadeSFX2Source }) s?.Stop();
        StopAllRoutines();
    }
}
