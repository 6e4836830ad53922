using Client.CardTable.Cards;
using Client.Presentation.Pointer3D;
using Runtime.Audio;
using Runtime.Core;
using Time = Runtime.Timing.Time;

namespace Client.Sound.Cards;

/// <summary>
/// A playing card's own sounds: a whoosh when it starts to fly, one click when it first lands, select and deselect,
/// and a hover sound for its suit and rank once it has rested 0.2 s (at most one per 0.5 s). Three sources of its
/// own, reused in turn. On a playing card its suit and rank are the card's; elsewhere <see cref="Suit"/> and
/// <see cref="Rank"/> tell them. Main thread.
/// </summary>
public sealed class CardFlySound : Component
{
    public AudioMixerGroup? audioMixerBus;
    public int audioSourcePoolSize = 3;
    public AudioClip? fallbackHoverSound;
    public float movementThreshold = 0.01f;
    public float cardStationaryThreshold = 0.2f;
    public float hoverSoundCooldown = 0.5f;

    private readonly List<(AudioSource Source, float FreeAt)> audioSourcePool = [];
    private int currentAudioSourceIndex;
    private Interactable3D? interactable;
    private FlyMotion _motion = null!;
    private bool isBeingDestroyed;
    private Action? _whoosh, _click;
    private readonly Random _random = new();

    /// <summary>The card's suit number (0 spades, 1 hearts, 2 clubs, 3 diamonds).</summary>
    public int Suit { get; set; }

    /// <summary>The card's rank (2..14; 0 for none).</summary>
    public int Rank { get; set; }

    /// <summary>Raised with each clip started (what a listener can check without a sound card).</summary>
    internal event Action<AudioClip, float, float>? Played;

    private static CardSoundStorage? Storage => CardSoundsManager.Instance?.CardSoundStorage;

    protected override void Awake()
    {
        var bus = audioMixerBus ?? AudioSettings.Mixer?.Sfx;
        if (bus is not null)
            for (int i = 0; i < audioSourcePoolSize; i++)
            {
                var source = Own(bus.Mixer.CreateSource(bus));
                source.Volume = 0f;
                audioSourcePool.Add((source, 0f));
            }
        interactable = GetComponent<Interactable3D>();
        _motion = NewMotion();
        if (Storage is { } s) Play(s.WhooshSound);
    }

    // The spawner puts a new card on its spawn point after creating it: its rest starts there, not at the template's place.
    protected override void Start() => _motion = NewMotion();

    private FlyMotion NewMotion() => new(Transform.Position)
    {
        movementThreshold = movementThreshold,
        stationaryThreshold = cardStationaryThreshold,
        hoverCooldown = hoverSoundCooldown,
    };

    protected override void OnEnable() => FlyMotion.Listen(this, interactable, OnPointerEnter, OnSelect);

    protected override void OnDestroy() => isBeingDestroyed = true;

    protected override void Update()
    {
        if (isBeingDestroyed || Storage is null) return;
        _motion.Update(Transform.Position, Time.DeltaTime, _whoosh ??= () => Play(Storage!.WhooshSound), _click ??= () => Play(Storage!.ClickSound));
    }

    internal void OnPointerEnter()
    {
        if (isBeingDestroyed || Storage is not { } storage || !_motion.TryHover(Time.TimeSinceStart)) return;
        // A card on the table answers with the suit and rank of the record it shows now.
        var (suit, rank) = GetComponent<PlayingCard>() is { } card ? ((int)card.Suit, (int)card.Rank) : (Suit, Rank);
        var sound = storage.GetCardSound(suit, rank) is { clip: not null } specific ? specific
            : fallbackHoverSound is not null ? new CardSoundStorage.CardSound { clip = fallbackHoverSound, volume = 0.8f, pitchRandomization = 0.2f, volumeRandomization = 0.1f }
            : storage.DefaultHoverSound;
        Play(sound);
    }

    internal void OnSelect(bool selected)
    {
        if (isBeingDestroyed || Storage is not { } storage) return;
        Play(selected ? storage.SelectSound : storage.DeselectSound);
    }

    private void Play(CardSoundStorage.CardSound sound)
    {
        if (sound.clip is not { } clip || audioSourcePool.Count == 0) return;
        float pitch = 1f + (float)(_random.NextDouble() * 2 - 1) * sound.pitchRandomization;
        float volume = Math.Clamp(sound.volume + (float)(_random.NextDouble() * 2 - 1) * sound.volumeRandomization, 0f, 1f);
        float now = Time.TimeSinceStart;
        int count = audioSourcePool.Count, chosen = -1;
        for (int k = 0; k < count && chosen < 0; k++)
        {
            int i = (currentAudioSourceIndex + k) % count;
            if (audioSourcePool[i].FreeAt <= now) chosen = i;
        }
        if (chosen < 0) chosen = currentAudioSourceIndex % count;
        currentAudioSourceIndex = (chosen + 1) % count;
        var source = audioSourcePool[chosen].Source;
        source.Clip = clip;
        source.Pitch = pitch;
        source.Volume = volume;
        source.Play();
        audioSourcePool[chosen] = (source, now + (float)clip.Length);
        Played?.Invoke(clip, volume, pitch);
    }
}
