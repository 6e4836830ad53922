using Client.ProceduralMusic.Scenes;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Scenes;
using Runtime.Timing;

namespace Client.Tests.ProceduralMusic;

/// <summary>
/// A headless music world: a game loop on a 60 fps manual clock and a mixer in lockstep with it (800 audio frames
/// after each game frame, <see cref="LockstepAudioDriver"/>). The whole stereo output is kept for checks.
/// </summary>
public sealed class MusicWorld : IDisposable
{
    private readonly AudioMixer? _previous;
    private readonly List<float> _output = [];

    public MusicWorld(bool keep = true)
    {
        _previous = AudioSettings.Mixer;
        Mixer = new AudioMixer();
        AudioSettings.Mixer = Mixer;
        Loop = new GameLoop(new ManualFrameClock(1.0 / 60.0));
        Driver = new LockstepAudioDriver(Mixer);
        if (keep) Driver.BlockRendered += block => { foreach (var v in block) _output.Add(v); };
    }

    public AudioMixer Mixer { get; }
    public GameLoop Loop { get; }
    public LockstepAudioDriver Driver { get; }

    /// <summary>Everything rendered so far, left/right interleaved.</summary>
    public List<float> Output => _output;

    public IEnumerable<float> Left => _output.Where((_, i) => i % 2 == 0);

    public Scene Scene => SceneManager.ActiveScene;

    public MusicSceneLoader.Built LoadDrums(int? seed = null) => MusicSceneLoader.LoadResource("music/scenes/drums.json", Scene, Mixer, seed);

    public MusicSceneLoader.Built LoadGenerative(int? seed = null) => MusicSceneLoader.LoadResource("music/scenes/generative.json", Scene, Mixer, seed);

    public void Frames(int count) => Driver.Run(Loop, count);

    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds * 60));

    public void Dispose()
    {
        Loop.Dispose();
        AudioSettings.Mixer = _previous;
    }
}
