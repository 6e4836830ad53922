namespace Client.ProceduralMusic.Modules;

/// <summary>What a module asks of a source whose sequence it plays instead of its own.</summary>
public interface IInjectableSource
{
    /// <summary>The first output of the source that belongs to <paramref name="module"/>, or −1 for every output.</summary>
    int GetInjectableSrcOutputOffset(SoundModule module);

    /// <summary>Whether the source's pitches are rate multipliers or chord-tone indices.</summary>
    PitchMode GeneratorPitchMode { get; }
}
