using Client.Backend.Records;

namespace Client.GamePanels.Multiplayer;

/// <summary>A zibbet and the zibbets it changed.</summary>
public sealed class ZibbetsLog
{
    public Zibbet? Zibbet;
    public List<Zibbet> ZibbetsChanged = new();
}
