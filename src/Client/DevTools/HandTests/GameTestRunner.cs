using Client.Backend.Methods;
using Client.Backend.Records;
using Client.Session.Game;
using Client.Session.Hubs;
using Runtime.Core;
using Runtime.Diagnostics;
using Runtime.Logging;
using Runtime.Tasks;

namespace Client.DevTools.HandTests;

/// <summary>
/// Writes a canned game state into the player's game through the engine's developer call, stores the answer as the
/// current game data and announces a block start, so the game view deals the test's hand. The backend client stays
/// in test mode from the first launch until the harness ends its run.
/// </summary>
public sealed class GameTestRunner : Singleton<GameTestRunner>
{
    public GameTestConfig? testConfig;


    /// <summary>Raised when the backend client's test mode is switched, for the developer badge.</summary>
    public static event Action<bool>? TestModeChanged;

    /// <summary>The engine's developer call; the bridge's unless replaced (tests).</summary>
    internal Func<long, ulong, IReadOnlyList<(int, int)>, IReadOnlyList<(int, int)>, IReadOnlyList<Card>, Task<GameData>> SetGameData { get; set; } =
        ZibbetGame._DebugSetGameData;

    protected override void Start() => Own(DeveloperCommands.Offer(nameof(GameTestRunner), "Launch Test", OnLaunchTestButtonClick));

    public void OnLaunchTestButtonClick() => LaunchTest().Forget("[GameTestRunner] LaunchTest");

    public async Task LaunchTest()
    {
        var config = testConfig;
        if (config == null)
        {
            Log.Error("Не выбрана конфигурация теста!");
            return;
        }
        SetTestMode(true);
        var (balance, height, owned, permanent, hand) = config.GetDebugData();
        // A scripted run launches as the scene opens; the developer call names the own game, which must have loaded.
        await FrameTask.WaitUntil(() => GameSessionInfo.Instance?.LocalGameAddress != null, DestroyCancellationToken);
        var session = GameSessionInfo.Instance!;
        var data = await SetGameData(balance, height, Pairs(owned), Pairs(permanent), hand);
        session.CurrentGameData = data;
        GameEvents.RaiseBlockStarting();
        Log.Info("Тест запущен с конфигурацией: " + config.name);
    }

    /// <summary>Switches the backend client's test mode; on, a warning says so, and the developer badge follows.</summary>
    public static void SetTestMode(bool on)
    {
        if (ZibbetGame.InTestMode == on) return;
        ZibbetGame.InTestMode = on;
        if (on) Log.Warning("[GameTestRunner] Test mode is on: play messages are not recovered or journaled until the hand tests end");
        else Log.Info("[GameTestRunner] Test mode is off");
        TestModeChanged?.Invoke(on);
    }

    private static List<(int, int)> Pairs(List<List<int>> pairs) => pairs.Select(p => (p[0], p[1])).ToList();
}
