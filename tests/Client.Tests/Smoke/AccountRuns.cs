using Client.Accounts.Tokens;
using Client.Backend.Bridge;
using Runtime.Storage;

namespace Client.Tests.Smoke;

/// <summary>The steps the account smoke tests share: waiting for a log line, a click in the game's window, the pair a
/// run left in its data folder.</summary>
internal static class AccountRuns
{
    public static void WaitForLine(GameProcess game, string text, int seconds = 40) =>
        Assert.True(game.WaitFor(() => game.Output.Contains(text, StringComparison.Ordinal), TimeSpan.FromSeconds(seconds)),
            $"missing \"{text}\". Output:\n{game.Output}");

    public static void Click(string window, (int X, int Y) at)
    {
        Xdotool.MoveTo(window, at.X, at.Y);
        Thread.Sleep(150);
        Xdotool.Click();
        Thread.Sleep(250);
    }

    /// <summary>The pair and the guest id a run left in <paramref name="data"/>'s encrypted store.</summary>
    public static (JwtAuth? Pair, string GuestId) ReadSecureStore(string data)
    {
        using var store = new EncryptedKeyValueStore(Path.Combine(data, SecureStore.FileName));
        SecureStore.Use(store);
        try
        {
            return (JwtStorage.Load(), store.GetString(Client.Backend.Config.AppConfig.GuestIdKey));
        }
        finally
        {
            SecureStore.Use(null);
        }
    }
}
