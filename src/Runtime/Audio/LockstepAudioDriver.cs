using Runtime.Core;

namespace Runtime.Audio;

/// <summary>
/// Runs a game loop and a mixer in lockstep, deterministically: each game frame is followed by exactly
/// <see cref="FramesPerGameFrame"/> audio frames rendered on the calling thread (800 at 48 kHz and 60 fps). For tests,
/// benchmarks and fixed-step runs of the app (<see cref="Attach"/>). Never use it on a mixer an
/// <see cref="AudioDevice"/> renders.
/// </summary>
public sealed class LockstepAudioDriver
{
    private readonly float[] _block;

    public LockstepAudioDriver(AudioMixer mixer, int framesPerGameFrame = 800)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(framesPerGameFrame, 1);
        Mixer = mixer;
        FramesPerGameFrame = framesPerGameFrame;
        _block = new float[framesPerGameFrame * 2];
    }

    public AudioMixer Mixer { get; }

    public int FramesPerGameFrame { get; }

    /// <summary>The last block rendered, left/right interleaved.</summary>
    public ReadOnlySpan<float> LastBlock => _block;

    /// <summary>Called after each block with the block (interleaved stereo); on the calling thread.</summary>
    public event BlockHandler? BlockRendered;

    public delegate void BlockHandler(ReadOnlySpan<float> interleavedStereo);

    /// <summary>Renders one game frame's worth of audio.</summary>
    public void RenderFrame()
    {
        Mixer.Render(_block);
        BlockRendered?.Invoke(_block);
    }

    /// <summary>Runs <paramref name="frames"/> game frames of <paramref name="loop"/>, each followed by its audio.</summary>
    public void Run(GameLoop loop, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            loop.RunFrame();
            RenderFrame();
        }
    }

    /// <summary>Renders one frame's audio at the end of every frame of <paramref name="loop"/>; dispose to stop.</summary>
    public IDisposable Attach(GameLoop loop) => loop.AddPhaseHandler(FramePhase.EndOfFrame, RenderFrame);
}
