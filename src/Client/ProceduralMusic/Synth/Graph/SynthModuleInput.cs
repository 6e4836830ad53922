namespace Client.ProceduralMusic.Synth.Graph;

/// <summary>One input of a synth module: connections as parallel lists of source module and source output index.</summary>
public sealed class SynthModuleInput
{
    public List<SynthModule> connectedModule = [];
    public List<int> connectedModuleOutputIndex = [];

    public int Count => connectedModule.Count;
}
