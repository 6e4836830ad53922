using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Loops;
using Client.ProceduralMusic.Modules;
using Runtime.Audio;
using Runtime.Logging;

namespace Client.ProceduralMusic.Players;

/// <summary>The older players' shared steps: a loop put on the loop player, the preload, the bar position and the fades.</summary>
internal static class LoopPlaying
{
    /// <summary>Direct sound, the clip at full volume, the slices rebuilt. False when the loop player failed (logged).</summary>
    public static bool PlayLoop(ModuleLoopPlayer player, AudioClip clip, out bool modeChanged)
    {
        modeChanged = player.outputMode != SoundOutputMode.DirectSound;
        try
        {
            player.outputMode = SoundOutputMode.DirectSound;
            player.audioClip = clip;
            player.baseVolume = 1f;
            player.GenerateLoop();
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            Log.Error("[LoopPlaying] Error in PlayLoop: " + e.Message);
            return false;
        }
    }

    /// <summary>The loop built silently once, so its clip is cached and its slices exist before the music starts.</summary>
    public static void PreloadWithClip(ModuleLoopPlayer player, AudioClip clip)
    {
        try
        {
            player.outputMode = SoundOutputMode.DirectSound;
            player.audioClip = clip;
            player.baseVolume = 0f;
            player.GenerateLoop();
            player.baseVolume = 1f;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            Log.Error("[LoopPlaying] Error during preload: " + e.Message);
        }
    }

    /// <summary>Bar (1-based, from the section's raw count) and beat (1-based) of the clock.</summary>
    public static (int Bar, int Beat) Position(MasterClock clock) => (clock.sectionCounterRaw / Math.Max(clock.beatsPerBar, 1) + 1, clock.barCounter + 1);

    /// <summary>One frame of a linear fade: the volume after <paramref name="elapsed"/> of <paramref name="duration"/> seconds.</summary>
    public static float Linear(float from, float to, float elapsed, float duration) =>
        from + (to - from) * (duration <= 0f ? 1f : Math.Clamp(elapsed / duration, 0f, 1f));

    /// <summary>The smoothstep of the first fade-in: 3t² − 2t³.</summary>
    public static float Smooth(float normal, float elapsed, float duration)
    {
        float t = duration <= 0f ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);
        return normal * (3f * t * t - 2f * t * t * t);
    }
}
