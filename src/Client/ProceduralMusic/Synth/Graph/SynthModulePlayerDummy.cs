namespace Client.ProceduralMusic.Synth.Graph;

/// <summary>The voice's control source: the voice writes its outputs (0 pitch, 1 amplitude velocity, 2 filter velocity).</summary>
public sealed class SynthModulePlayerDummy : SynthModule
{
    public override void InitModule() => InitInputsOutputs(1, 3);
}
