using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Modules;

namespace Client.ProceduralMusic.Sources;

/// <summary>
/// The base of the hand-made note sources whose sequence a module (or the harmony) plays instead of its own. At every
/// regeneration the clock asks each source whose <see cref="manualRegenOnly"/> is off for new material.
/// </summary>
public abstract class InjectableGenerator : Generator, IInjectableSource
{
    public bool active = true;
    public int sequenceIndex = -1;
    public bool manualRegenOnly;
    public MasterClock? masterClock;
    public PitchMode generatorPitchMode = PitchMode.Direct;
    public List<OutputMetaData> outputs = [];
    public List<OutputMetaData> outputsCache = [];

    protected override void Awake() => masterClock ??= Shared.MusicScene.Find<MasterClock>(this);

    /// <summary>Builds <see cref="Generator.beatInstances"/>; the base does nothing.</summary>
    public virtual void GenerateInjectable() { }

    /// <summary>The lane of the first output whose module is <paramref name="module"/>, or −1.</summary>
    public int GetInjectableSrcOutputOffset(SoundModule module)
    {
        foreach (var output in outputs)
            if (ReferenceEquals(output.targetModule, module)) return output.laneNum;
        return -1;
    }

    public PitchMode GeneratorPitchMode => generatorPitchMode;
}
