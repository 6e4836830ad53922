using Client.ProceduralMusic.Harmony;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Rendering;

namespace Client.ProceduralMusic.Tonal;

/// <summary>
/// One endless looped note, held while the module plays and released on the first frame it does not. It bypasses
/// sequences: every frame it edits the renderer's sounding notes through the renderer's snapshots (a new set handed
/// over whole; the note's volume, pitch and release are single words the next callback reads).
/// </summary>
public sealed class ModuleDrone : SoundModule
{
    public DirectNoteData? noteProxy;
    public float droneVolume = 1f;
    public bool randomStartPoint = true;
    public bool liveNote;

    protected override void StartModule() => noteProxy = new DirectNoteData();

    public override void GenerateLoop() { }

    protected override void Update()
    {
        if (player == null) return;
        player.voiceCount = 1;
        double now = masterClock?.DspTime ?? 0;
        if (active && audioClip != null)
        {
            if (!liveNote)
            {
                noteProxy = new DirectNoteData
                {
                    noteOnTime = now,
                    currSample = randomStartPoint ? Random.Range(0, audioClip.Frames) : 0,
                    audioClip = audioClip, vel = 1f, loop = true, noteOffTime = float.MaxValue,
                };
                player.AddClipToCache(audioClip, true);
                player.ReplaceBucket([noteProxy]);
                liveNote = true;
            }
        }
        else if (liveNote && noteProxy != null)
        {
            noteProxy.noteOffTime = now;
            liveNote = false;
        }
        if (noteProxy != null)
        {
            noteProxy.vol = droneVolume;
            noteProxy.pitch = pitchMultiplier * HarmonicHub.GetTranspose(pitchOffsetSemitones);
        }
    }
}
