using Client.Sound.Effects;

namespace Client.Sound.Cues;

/// <summary>One line of the cue map: an event by name and how the effect player subscribes to it.</summary>
internal sealed record SoundCue(string Event, Func<SFXPlayer, IDisposable> Subscribe);
