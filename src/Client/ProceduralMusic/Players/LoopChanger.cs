/*
 * Rotates a loop player through a fixed list of clips in time with the clock. Start puts the first
 * clip on the player, and Update moves to the next one whenever TriggerBeat fires; SetNextLoop
 * jumps at once without waiting for a bar.
 */
using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Loops;
using Client.ProceduralMusic.Shared;
using Runtime.Audio;
using Runtime.Core;

namespace Client.ProceduralMusic.Players;

/// <summary>Steps through a list of loops on the engine's loop player, switching on beat 3 of every 4th … 64th bar. Main thread.</summary>
public sealed class LoopChanger : Component
{
    /// <summary>
    /// Each value is its number of bars, because Update casts it straight to the interval for
    /// TriggerBeat.
    /// </summary>
    public enum BarChange
    {
        Bars4 = 4,
        Bars8 = 8,
        Bars16 = 16,
        Bars32 = 32,
        Bars64 = 64,
    }

    public AudioClip?[] audioLoops = [];
    public BarChange barsBeforeChange = BarChange.Bars4;
    public int currentBar, currentBeat;
    public int currentLoopIndex;
    public ModuleLoopPlayer? loopPlayer;
    public MasterClock? masterClock;

    private readonly TriggerBeat _trigger = new();

    protected override void Start()
    {
        loopPlayer = SceneObject.GetComponent<ModuleLoopPlayer>();
        masterClock = MusicScene.Find<MasterClock>(this);
        if (loopPlayer != null && audioLoops.Length > 0) loopPlayer.audioClip = audioLoops[0];
    }

    protected override void Update()
    {
        if (loopPlayer == null || masterClock == null) return;
        (currentBar, currentBeat) = LoopPlaying.Position(masterClock);
        // The trigger is stepped before the length test, so it keeps track of the beat even while
        // the list is empty.
        if (!_trigger.Step(currentBar, currentBeat, (int)barsBeforeChange) || audioLoops.Length == 0) return;
        // Wraps at the end: with three loops, index 2 is followed by 0.
        currentLoopIndex = (currentLoopIndex + 1) % audioLoops.Length;
        loopPlayer.audioClip = audioLoops[currentLoopIndex];
        loopPlayer.GenerateLoop();
    }

    /// <summary>
    /// Ignores an index outside the list. The automatic rotation continues from the index set here.
    /// </summary>
    public void SetNextLoop(int index)
    {
        if (index < 0 || index >= audioLoops.Length || loopPlayer == null) return;
        currentLoopIndex = index;
        loopPlayer.audioClip = audioLoops[index];
        loopPlayer.GenerateLoop();
    }

    public void SetBarsBeforeChange(BarChange bars) => barsBeforeChange = bars;
}
