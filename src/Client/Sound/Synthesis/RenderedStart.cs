using System.Collections;
using Runtime.Audio;

namespace Client.Sound.Synthesis;

/// <summary>
/// The start of a music loop that plays at once rather than one ahead (the attack and defence overrides, the
/// leaderboards' loops). Its samples may have been released to make room for the loops the music plays; a source
/// playing such a clip would render it on the main thread, a fraction of a second of stalled frames. This renders
/// it on the thread pool first instead, so the loop starts that much later and the frames go on.
/// </summary>
internal static class RenderedStart
{
    /// <summary>A routine: <paramref name="play"/> in its first step when the clip's samples are in memory, else as
    /// soon as they are; then <paramref name="then"/>. Stopping the routine before that skips both.</summary>
    public static IEnumerator PlayWhenRendered(AudioClip clip, Action play, IEnumerator then)
    {
        if (clip.LoadState != AudioClipLoadState.Loaded)
        {
            var prepared = clip.PrepareAsync();
            while (!prepared.IsCompleted) yield return null;
        }
        play();
        yield return then;
    }
}
