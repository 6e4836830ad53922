using Client.ProceduralMusic.Clock;
using Runtime.Audio;
using Runtime.Core;

namespace Client.ProceduralMusic.Synth.Graph;

/// <summary>
/// The base of the synth voices: the voice's output tap (<see cref="masterInputs"/>), the current buffer's times on
/// the audio clock and the time step every envelope of the patch uses.
/// </summary>
public abstract class SynthHost : Component
{
    public SynthModuleInput masterInputs = new();
    public double dspCurrTime;
    public double dspWindowStart;
    public double dspWindowEnd;
    public double dspWindowLength;
    public double dspWindowIncrement;
    public int sampleRate = AudioSettings.OutputSampleRate;
    public DSPMusicTime dspMusicTime = new();

    public static int DownSampleFactor(bool downsample) => downsample ? 2 : 1;
}
