using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Shared;
using Runtime.Audio;
using Runtime.Core;

namespace Client.ProceduralMusic.Modifiers;

/// <summary>
/// Turns a list of loop clips into loop presets of its loop modifier: a press of <see cref="add"/> appends a preset
/// for every clip no preset holds yet and recomputes every preset's bar count from the clip's length at the clock's
/// tempo, snapped to the nearest power of two when asked.
/// </summary>
public sealed class AddLoopModifierInstance : Component
{
    public ModuleModifierLoop? targetMod;
    public AudioClip?[] srcClips = [];
    public bool snapDurationsToPowersOfTwo = true;
    public bool add;

    protected override void Update()
    {
        if (!add) return;
        add = false;
        Add();
    }

    public void Add()
    {
        if (targetMod == null) return;
        var working = new List<LoopPreset>(targetMod.presets);
        float bpm = MusicScene.Find<MasterClock>(this)?.bpm ?? 124f;
        foreach (var clip in srcClips)
        {
            if (clip is null || working.Any(p => ReferenceEquals(p.audioClip, clip))) continue;
            working.Add(new LoopPreset { applyClip = true, applyLoopBarCount = true, applyBaseVolume = true, audioClip = clip, baseVolume = 0.75f });
        }
        foreach (var preset in working)
            if (preset.audioClip is { } clip) preset.loopBarCount = BarCount(clip.Length, bpm, snapDurationsToPowersOfTwo);
        targetMod.presets = [.. working];
    }

    /// <summary>Bars of four beats a clip spans at <paramref name="bpm"/>, truncated; snapped to the nearest power of two (a tie to the larger).</summary>
    public static int BarCount(double seconds, float bpm, bool snap)
    {
        double bars = seconds / (60.0 / bpm * 4);
        if (snap)
        {
            int b = (int)bars;
            int c = b == 0 ? 0 : 1;
            while (c < b) c *= 2;
            bars = b - c / 2 < c - b ? c / 2 : c;
        }
        return (int)bars;
    }

    /// <summary>The mean absolute value of every tenth sample, scaled to the whole clip.</summary>
    public static float GetAvgVol(AudioClip clip)
    {
        var data = clip.GetData();
        double sum = 0;
        for (int i = 0; i < data.Length; i += 10) sum += Math.Abs(data[i]);
        return data.Length == 0 ? 0f : (float)(sum / (data.Length * 0.1));
    }
}
