namespace Runtime.Tests;

/// <summary>Tests that create a <see cref="Runtime.Core.GameLoop"/> share the static current loop, so they run one at a
/// time in this collection; the storage, path and log tests run in parallel beside it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameLoopCollection
{
    public const string Name = "GameLoop";
}
