using System.Text.Json.Serialization;

namespace Client.DevTools.HandTests;

/// <summary>A zibbet of a canned game state: its prototype id and the effect applied to it.</summary>
public readonly record struct TestZibbetInfo(
    [property: JsonPropertyName("ZibbetID")] int ZibbetID,
    [property: JsonPropertyName("AppliedEffect")] int AppliedEffect);
