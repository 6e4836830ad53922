/*
 * Turns a request for a sound into one play on a pooled audio source. Awake creates the sources,
 * so nothing can sound before it has run. The play methods share one path: choose a clip, take a
 * source from PooledSource, work out volume and pitch, then hand them to the static Start. Delayed
 * plays and echoes run as routines that ask the pool again when their wait is over. Update watches
 * one scene object and plays a sound when it appears.
 */
using System.Collections;
using Client.Session.Game;
using Client.Sound.Synthesis;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Time = Runtime.Timing.Time;

namespace Client.Sound.Effects;

/// <summary>
/// The game scene's one player of sound effects: a pool of sources for short effects, four dedicated sources
/// (lose, laugh, save animation, leaderboard loop), the effect groups and clips, semitone step counters for counts
/// and punches, and the music duck through the mixer's "MusicVolume". Every call is fire-and-forget on the main
/// thread; <see cref="Singleton{T}.Instance"/> is null in scenes without one.
/// </summary>
public sealed partial class SFXPlayer : Singleton<SFXPlayer>
{
    /// <summary>Two to the power 1/12 as a 32-bit float: one semitone as a rate.</summary>
    public const float Semitone = 1.0594631f;

    /// <summary>
    /// Filled once in Awake with poolSize sources. PooledSource searches in list order, so the
    /// first entry is the one reused when all are busy.
    /// </summary>
    private readonly List<AudioSource> audioSourcePool = [];
    /// <summary>
    /// Each counter holds the last step handed out, so 0 means the next step is 1, at unchanged
    /// pitch.
    /// </summary>
    private int cardCountIndex, zibbetCountIndex, combatAttackZibbetPunchIndex, combatCardInHandPunchIndex;
    private float lastHitTime, lastScrollByTime;
    private bool isCurrentGameWin;
    private AudioSource? loseAnimationAudioSource, loseLaughAnimationAudioSource, bpSaveAnimationAudioSource, leaderboardLoopAudioSource;
    private Routine? _laughRoutine, _leaderboardFade, _deckHoverFade;
    private AudioSource? currentDeckHoverAudioSource;
    private bool isLeaderboardLoopPlaying;
    private bool mbpBottomWasActive;
    private readonly Random _random = new();

    internal BlockSessionContext? _blockSessionContext;
    public AudioMixerGroup? mixerGroup;
    public float masterVolume = 1f;
    public int poolSize = 10;

    public SceneObject? mbpBottomObject;

    /// <summary>The group played last (by its name) — what a listener can check without a sound card.</summary>
    internal event Action<string>? GroupPlayed;

    public BlockSessionContext? SessionContext
    {
        get => _blockSessionContext;
        set => _blockSessionContext = value;
    }

    internal IReadOnlyList<AudioSource> Pool => audioSourcePool;
    internal AudioSource? LoseSource => loseAnimationAudioSource;
    internal AudioSource? LaughSource => loseLaughAnimationAudioSource;
    internal AudioSource? SaveSource => bpSaveAnimationAudioSource;
    internal AudioSource? LeaderboardLoopSource => leaderboardLoopAudioSource;
    internal int CardCountIndex => cardCountIndex;
    internal int ZibbetCountIndex => zibbetCountIndex;
    internal bool IsCurrentGameWin => isCurrentGameWin;
    internal bool IsLeaderboardLoopPlaying => isLeaderboardLoopPlaying;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        // An assigned group wins over the mixer's own. With neither, Awake throws here, before any
        // source is created.
        mixerGroup ??= AudioSettings.Mixer?.Sfx
            ?? throw new InvalidOperationException("[SFXPlayer] No mixer group and no audio device open");
        for (int i = 0; i < poolSize; i++) audioSourcePool.Add(NewSource(loop: false));
        loseAnimationAudioSource = NewSource(loop: false);
        loseLaughAnimationAudioSource = NewSource(loop: false);
        bpSaveAnimationAudioSource = NewSource(loop: false);
        leaderboardLoopAudioSource = NewSource(loop: true);
        // The loop source starts at volume 0, so playing it is silent until something raises the
        // volume.
        leaderboardLoopAudioSource.Volume = 0f;
        leaderboardLoopClip ??= SoundBank.Load(SoundCatalog.LeaderboardLoopPath);
    }

    private AudioSource NewSource(bool loop)
    {
        // Reads mixerGroup without a check, so it must run after Awake has set that field.
        var source = Own(mixerGroup!.Mixer.CreateSource(mixerGroup));
        source.Loop = loop;
        return source;
    }

    protected override void Start() => SubscribeCues();

    protected override void Update()
    {
        if (mbpBottomObject is null) return;
        // IsAlive is tested first, so a destroyed object counts as hidden.
        bool active = mbpBottomObject.IsAlive && mbpBottomObject.ActiveInHierarchy;
        if (active && !mbpBottomWasActive) PlayMBPBottomSFX();
        // Keeping the last state makes the sound play once per appearance, not once per frame.
        mbpBottomWasActive = active;
    }

    // Step 2: the first idle pooled source, else the first one (its sound is cut).
    private AudioSource? PooledSource()
    {
        // The pool is empty when poolSize is 0 or when Awake stopped early on a duplicate; callers
        // then skip the sound.
        if (audioSourcePool.Count == 0) return null;
        foreach (var source in audioSourcePool)
            if (!source.IsPlaying) return source;
        return audioSourcePool[0];
    }

    private AudioClip? Draw(SFXGroup? group)
    {
        if (group is null || !group.HasClips) return null;
        // Next excludes its upper bound, so each clip in the list is equally likely and the index
        // stays in range.
        return group.clips[_random.Next(group.clips.Count)];
    }

    // Step 1: one play of a group.
    private AudioSource? PlayGroup(SFXGroup? group, float? pitch = null)
    {
        var clip = Draw(group);
        if (clip is null) return null;
        var source = PooledSource();
        if (source is null) return null;
        // A given pitch wins over the random one. The random pitch lies evenly around 1: a
        // pitchRange of 1.1 gives 0.9 plus up to 0.2, so 0.9 to 1.1.
        float p = pitch ?? (group!.randomizePitch ? 2f - group.pitchRange + (float)_random.NextDouble() * (2f * group.pitchRange - 2f) : 1f);
        Start(source, clip, group!.volume * masterVolume, p);
        // Raised only after a source has started, so a listener hears nothing of a skipped play.
        GroupPlayed?.Invoke(group.groupName);
        return source;
    }

    // Step 3: one single clip.
    private AudioSource? PlayClip(AudioClip? clip, float volume, float pitch = 1f)
    {
        if (clip is null) return null;
        var source = PooledSource();
        if (source is null) return null;
        Start(source, clip, masterVolume * volume, pitch);
        GroupPlayed?.Invoke(clip.Name);
        return source;
    }

    private static void Start(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = pitch;
        source.Play();
    }

    // Step 4: a play after a delay in milliseconds; nothing without clips.
    private void PlayGroupDelayed(SFXGroup? group, float delayMs)
    {
        // An empty group starts no routine. The clip and the source are chosen when the delay
        // ends, not now.
        if (group is null || !group.HasClips) return;
        if (delayMs <= 0f) PlayGroup(group);
        else StartRoutine(After(delayMs / 1000f, () => PlayGroup(group)));
    }

    private void PlayClipDelayed(AudioClip? clip, float volume, float delayMs)
    {
        if (clip is null) return;
        if (delayMs <= 0f) PlayClip(clip, volume);
        else StartRoutine(After(delayMs / 1000f, () => PlayClip(clip, volume)));
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    /// <summary>The pitch of count step <paramref name="step"/> (1 = unchanged).</summary>
    public static float StepPitch(int step) => MathF.Pow(Semitone, step - 1);

    // Step 5: count sounds, a semitone higher per step.
    private void PlayCount(ref int counter, int index, bool zibbet, AudioClip? clip, float volume, AudioClip? echo, float echoVolume, float echoDelayMs)
    {
        int value;
        if (index <= 0)
        {
            // The zibbet counter runs 1 to 7 and then returns to 1, because 7 + 1 reaches 8. The
            // card counter keeps growing, and only the step below is capped.
            if (zibbet) counter = counter + 1 >= 8 ? 1 : counter + 1;
            else counter++;
            value = counter;
        }
        else value = index;
        // The counter has already moved on by now, so a count without a clip or source still uses
        // up its step.
        if (clip is null) return;
        var source = PooledSource();
        if (source is null) return;
        // Caps the pitch at step 5 for cards (about 1.26) and step 7 for zibbets (about 1.41). An
        // index passed in by the caller is capped too.
        int step = Math.Min(value, zibbet ? 7 : 5);
        float pitch = StepPitch(step);
        Start(source, clip, volume * masterVolume, pitch);
        Log.Info(zibbet ? $"Playing zibbet count sound {step} with pitch {pitch:F3}" : $"Playing card count sound {step} with pitch {pitch:F3}");
        if (echo is not null) StartRoutine(Echo(clip, pitch, echo, echoVolume, echoDelayMs, step, zibbet));
    }

    private IEnumerator Echo(AudioClip clip, float pitch, AudioClip echo, float volume, float delayMs, int step, bool zibbet)
    {
        // A faster pitch shortens the clip, so its real duration is length over pitch: 1 s at
        // pitch 1.26 ends after about 0.79 s. The extra delay counts from that end.
        yield return Wait.Seconds((float)(clip.Length / pitch));
        if (delayMs > 0f) yield return Wait.Seconds(delayMs / 1000f);
        // The source is asked for afresh, since the count's own source may have been taken during
        // the wait.
        var source = PooledSource();
        if (source is null) yield break;
        Start(source, echo, volume * masterVolume, pitch);
        Log.Info(zibbet ? $"Playing zibbet animation sound {step} with pitch {pitch:F3}" : $"Playing card animation sound {step} with pitch {pitch:F3}");
    }

    // Step 6: punches, a semitone higher each, without cap.
    private void PlayPunch(SFXGroup group, ref int counter, string label)
    {
        if (!group.HasClips) return;
        // Counted only for a group with clips. Count 1 plays at pitch 1 and count 13 at about 2,
        // one octave up.
        counter++;
        var clip = Draw(group);
        if (clip is null) return;
        var source = PooledSource();
        if (source is null) return;
        float pitch = MathF.Pow(Semitone, counter - 1);
        Start(source, clip, group.volume * masterVolume, pitch);
        GroupPlayed?.Invoke(group.groupName);
        Log.Info($"Playing combat {label} {counter} with pitch {pitch:F3}");
    }
}
