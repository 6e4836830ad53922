/*
 * Sets up a music world with a kick module that is switched off, so that tests can place notes on
 * its renderer themselves. A test creates the rig, adds notes, runs to a time and reads samples
 * from the world's output.
 */
using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Rendering;
using Client.Tests.ProceduralMusic.Modules;
using Runtime.Audio;

namespace Client.Tests.ProceduralMusic.Rendering;

/// <summary>A renderer on a silent module (it schedules nothing itself); notes are placed on it directly.</summary>
internal sealed class RendererRig : IDisposable
{
    public RendererRig(Action<ModuleKick>? configure = null)
    {
        World = new MusicWorld();
        (Clock, Module) = SoundModuleTests.Rig<ModuleKick>(World, m =>
        {
            // Set before the caller's configuration, which therefore has the last word on it.
            m.active = false;
            configure?.Invoke(m);
        });
        World.Frames(1);
    }

    public MusicWorld World { get; }
    public MasterClock Clock { get; }
    public ModuleKick Module { get; }
    public AudioDirectPlay Player => Module.player!;

    /// <summary>
    /// With the default end of -1, the clip's length and pitch decide when the note stops.
    /// </summary>
    public DirectNoteData Note(double on, AudioClip clip, float pitch = 1f, double off = -1, bool loop = false, bool tie = false)
    {
        var note = Player.MakeNoteData(on, off, clip, pitch, 1f, 1f, loop, tie, 0)!;
        Player.AddNoteToQueue(note);
        return note;
    }

    /// <summary>
    /// The time is counted from the world's start, not from now: after 12 frames, 0.5 s runs 30 -
    /// 12 = 18 more. A time already passed runs nothing. The count of frames done comes from the
    /// kept output, at 1600 values a frame.
    /// </summary>
    public void Until(double seconds) => World.Frames(Math.Max(0, (int)Math.Ceiling(seconds * 60) - World.Output.Count / 1600));

    public float Left(int frame) => World.Output[frame * 2];

    public void Dispose() => World.Dispose();
}
