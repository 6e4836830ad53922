using Runtime.Audio;
using Runtime.Logging;

namespace Client.Sound.Music;

internal sealed partial class DefaultMusicNS
{
    /// <summary>
    /// What the default music and the combination music share: the default music's tempo and position and the two
    /// flags through which they hand the foreground to each other. Lives for the process; main thread.
    /// </summary>
    public static class MusicState
    {
        public static float bpm = 85f;
        public static float currentBeat;
        public static float loopPosition;
        public static int barPosition;
        public static AudioClip? currentClip;
        public static bool isPlaying;
        public static float beatLength = 60f / 85f;
        public static float barLength = 4f * 60f / 85f;
        public static bool waitingForUserInput;
        public static bool combinationMusicActive;

        /// <summary>Logs a change with both flags.</summary>
        public static void LogStateChange(string message)
            => Log.Info($"[MusicState] {message} | WaitingForInput: {waitingForUserInput}, CombinationActive: {combinationMusicActive}");

        /// <summary>Back to the values before anything wrote them (tests and a fresh process only).</summary>
        internal static void Reset()
        {
            bpm = 85f;
            currentBeat = 0;
            loopPosition = 0;
            barPosition = 0;
            currentClip = null;
            isPlaying = false;
            beatLength = 60f / 85f;
            barLength = 4f * 60f / 85f;
            waitingForUserInput = false;
            combinationMusicActive = false;
        }
    }
}
