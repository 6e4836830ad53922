using Client.Accounts.Tokens;
using Client.Backend.Methods;
using Runtime.Storage;

namespace Client.Tests.Smoke;

/// <summary>The steps the account smoke tests share: waiting for a log line, a click in the game's window, the end of a
/// run with its screenshot, the pair a run left in its data folder.</summary>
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

    /// <summary>Ends a run that takes its screenshot at quit: a few frames to draw the last change, then SIGTERM; the
    /// run must end and leave the shot.</summary>
    public static void EndWithShot(GameProcess game, string shot)
    {
        Thread.Sleep(600); // a few frames for the last change to draw
        game.Terminate();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "The run did not end. Output:\n" + game.Output);
        Assert.True(File.Exists(shot), "No screenshot. Output:\n" + game.Output);
    }

    /// <summary><see cref="EndWithShot"/>, and the shot must match the golden picture <paramref name="reference"/>.</summary>
    public static void EndAndAssertShot(GameProcess game, string shot, string reference)
    {
        EndWithShot(game, shot);
        GoldenImage.AssertMatches(shot, reference);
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
