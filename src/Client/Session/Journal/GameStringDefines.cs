namespace Client.Session.Journal;

/// <summary>Preference keys of the local round journal.</summary>
internal static class GameStringDefines
{
    public const string SavedDiscards = "saved_discards";
    public const string SavedRerolls = "saved_rerolls";
    public const string SavedShop = "saved_shop";
    public const string GameDataHash = "game_data_hash";
}
