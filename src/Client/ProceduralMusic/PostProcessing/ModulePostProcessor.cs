using Client.ProceduralMusic.Modules;

namespace Client.ProceduralMusic.PostProcessing;

/// <summary>A set of generators (modules or note sources) and the mashers and buffer effects applied to them.</summary>
public sealed class ModulePostProcessor
{
    public string name = "";
    public List<Generator?> soundModules = [];
    public bool applyEndMuting;
    public List<BeatMasher> beatMashers = [];
    public List<BufferFX> bufferFX = [];
}
