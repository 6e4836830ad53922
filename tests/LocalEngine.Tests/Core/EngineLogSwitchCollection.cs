namespace LocalEngine.Tests.Core;

/// <summary>Tests that change the engine log's process-wide verbose switch run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class EngineLogSwitchCollection
{
    public const string Name = "Engine log switches";
}
