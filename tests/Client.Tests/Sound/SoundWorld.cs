using Client.Sound.Music;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Timing;

namespace Client.Tests.Sound;

/// <summary>
/// A headless sound world: a game loop on a 60 fps manual clock and a mixer driven by the offline renderer, which
/// renders the 800 audio frames of each game frame after it. Everything rendered is kept (left channel) for checks.
/// </summary>
public sealed class SoundWorld : IDisposable
{
    public const int FramesPerGameFrame = 800;
    private readonly AudioMixer? _previous;
    private readonly List<float> _left = [];
    private readonly float[] _block = new float[FramesPerGameFrame * 2];

    public SoundWorld(bool keepOutput = true)
    {
        KeepOutput = keepOutput;
        _previous = AudioSettings.Mixer;
        Mixer = new AudioMixer();
        AudioSettings.Mixer = Mixer;
        Renderer = new OfflineAudioRenderer(Mixer);
        Loop = new GameLoop(new ManualFrameClock(1.0 / 60.0));
        DefaultMusicNS.MusicState.Reset();
    }

    public AudioMixer Mixer { get; }
    public OfflineAudioRenderer Renderer { get; }
    public GameLoop Loop { get; }
    public bool KeepOutput { get; }

    /// <summary>The left channel of everything rendered so far.</summary>
    public IReadOnlyList<float> Output => _left;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Loop.RunFrame();
            Renderer.Render(_block);
            if (!KeepOutput) continue;
            for (int f = 0; f < FramesPerGameFrame; f++) _left.Add(_block[f * 2]);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="limit"/>.</summary>
    public void FramesUntil(Func<bool> condition, int limit = 100_000)
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return;
            Frames(1);
        }
        throw new Xunit.Sdk.XunitException($"condition not reached in {limit} frames");
    }

    /// <summary>A mono clip of one constant value.</summary>
    public static AudioClip Constant(string name, float value, int frames)
        => AudioClip.FromSamples(name, Enumerable.Repeat(value, frames).ToArray(), 1, 48000, 48000);

    public void Dispose()
    {
        Loop.Dispose();
        AudioSettings.Mixer = _previous;
        DefaultMusicNS.MusicState.Reset();
    }
}
