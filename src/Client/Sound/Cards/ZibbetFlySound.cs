using System.Collections;
using Client.CardTable.Cards;
using Client.Presentation.Pointer3D;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Routines;
using Time = Runtime.Timing.Time;

namespace Client.Sound.Cards;

/// <summary>
/// A zibbet card's own sounds, like a playing card's (<see cref="CardFlySound"/>) but with the hover sound of its
/// zibbet number, and a fresh source for each sound, given back when the clip has played. On a zibbet card the
/// number is the card's unique id; elsewhere <see cref="ZibbetId"/> tells it. Main thread.
/// </summary>
public sealed class ZibbetFlySound : Component
{
    public AudioMixerGroup? audioMixerBus;
    public AudioClip? fallbackHoverSound;

    private Interactable3D? interactable;
    private FlyMotion _motion = null!;
    private bool isBeingDestroyed;
    private Action? _whoosh, _click;
    private readonly Random _random = new();

    /// <summary>The zibbet's unique id (a decimal number 0..199 has its own hover sound).</summary>
    public string? ZibbetId { get; set; }

    /// <summary>Raised with each clip started (what a listener can check without a sound card).</summary>
    internal event Action<AudioClip, float, float>? Played;

    private static ZibbetSoundStorage? Storage => ZibbetSoundsManager.Instance?.ZibbetSoundStorage;

    protected override void Awake()
    {
        audioMixerBus ??= AudioSettings.Mixer?.Sfx;
        interactable = GetComponent<Interactable3D>();
        _motion = new FlyMotion(Transform.LocalPosition);
        if (Storage is { } s) Play(s.WhooshSound);
    }

    // The spawner puts a new card on its spawn point after creating it: its rest starts there, not at the template's place.
    // Motion is measured in the card's holder: the zibbets of a block in the stack ride with it when the stack
    // scrolls, and a whole row of them whooshing at every scroll would drown the table.
    protected override void Start() => _motion = new FlyMotion(Transform.LocalPosition);

    protected override void OnEnable() => FlyMotion.Listen(this, interactable, OnPointerEnter, OnSelect);

    protected override void OnDestroy() => isBeingDestroyed = true;

    protected override void Update()
    {
        if (isBeingDestroyed || Storage is null) return;
        _motion.Update(Transform.LocalPosition, Time.DeltaTime, _whoosh ??= () => Play(Storage!.WhooshSound), _click ??= () => Play(Storage!.ClickSound));
    }

    internal void OnPointerEnter()
    {
        if (isBeingDestroyed || Storage is not { } storage || !_motion.TryHover(Time.TimeSinceStart)) return;
        var sound = storage.GetZibbetSound(GetComponent<ZibbetCard>()?.ID ?? ZibbetId);
        if (sound.clip is null && fallbackHoverSound is not null)
            sound = new ZibbetSoundStorage.ZibbetSound { clip = fallbackHoverSound, volume = 0.8f, pitchRandomization = 0.2f, volumeRandomization = 0f };
        Play(sound);
    }

    internal void OnSelect(bool selected)
    {
        if (isBeingDestroyed || Storage is not { } storage) return;
        Play(selected ? storage.SelectSound : storage.DeselectSound);
    }

    private void Play(ZibbetSoundStorage.ZibbetSound sound)
    {
        if (sound.clip is not { } clip || audioMixerBus is null) return;
        float pitch = 1f + (float)(_random.NextDouble() * 2 - 1) * sound.pitchRandomization;
        float volume = Math.Clamp(sound.volume + (float)(_random.NextDouble() * 2 - 1) * sound.volumeRandomization, 0f, 1f);
        var source = audioMixerBus.Mixer.CreateSource(audioMixerBus);
        source.Clip = clip;
        source.Pitch = pitch;
        source.Volume = volume;
        source.Play();
        Played?.Invoke(clip, volume, pitch);
        StartRoutine(DisposeAfter(source, (float)clip.Length));
    }

    private static IEnumerator DisposeAfter(AudioSource source, float seconds)
    {
        try
        {
            yield return Wait.Seconds(seconds);
        }
        finally
        {
            source.Dispose();
        }
    }
}
