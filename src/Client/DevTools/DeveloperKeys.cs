using Client.Backend.Records;
using Client.GamePanels.Multiplayer;
using Client.Session.Game;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Diagnostics;
using Runtime.Input;
using Runtime.Logging;
using Runtime.Scenes;
using Client.TableView;

namespace Client.DevTools;

/// <summary>
/// The game scene's developer keys (developer mode only, --developer): the view driver's three menu entries and the
/// attack presentation's two hand and row commands, each logged with what it did (F9 is the command panel's).
/// </summary>
public sealed class DeveloperKeys : Component
{
    public const string UseGameData = "UseGameData", RaiseStart = "RaiseStart", RaiseFinish = "RaiseFinish",
        ReinitHand = "DebugReinitHand", AddZibbets = "AddZibbets";

    /// <summary>Each key and the command it runs.</summary>
    public static readonly IReadOnlyList<(Key Key, string Command)> Keys =
    [
        (Key.F5, UseGameData), (Key.F6, RaiseStart), (Key.F7, RaiseFinish), (Key.F8, ReinitHand), (Key.F10, AddZibbets),
    ];

    public BlockSessionContext? _ctx;
    public DebugSetSessionContext? _driver;

    /// <summary>
    /// The attack the hand and row commands act on when the view's game data carries none: one of each zibbet they
    /// know, two cards apiece.
    /// </summary>
    public AttackMessage _debugAttackMessage = new()
    {
        zibbets = [.. GamePanels.Attacks.AttackPresentations.Hitting(GamePanels.Attacks.AttackHits.DealtHandCards | GamePanels.Attacks.AttackHits.OwnZibbets)
            .Select(id => new Zibbet { uniqueId = "debug-" + id, protoId = id, value = 2 })],
    };

    /// <summary>Adds the driver and the keys next to the game view, in developer mode only.</summary>
    public static void Add(Scene scene, BlockSessionContext context)
    {
        if (!DeveloperCommands.DeveloperMode) return;
        var obj = scene.CreateObject("Developer");
        var driver = obj.AddComponent<DebugSetSessionContext>(d => d._ctx = context);
        obj.AddComponent<DeveloperKeys>(k =>
        {
            k._ctx = context;
            k._driver = driver;
        });
        Log.Info("[DeveloperKeys] Developer mode: " + string.Join(", ", Keys.Select(k => k.Key + " " + k.Command)));
    }

    protected override void Update()
    {
        foreach (var (key, command) in Keys)
            if (Input.GetKeyDown(key)) Run(command);
    }

    /// <summary>Runs one command by its name; false for a name that is none or a command that cannot run now.</summary>
    public bool Run(string command)
    {
        var attacks = GameView.Of(_ctx)?.MultiplayerEventsVisual;
        var message = _ctx?.CurrentGameData?.attackMessage is { zibbets.Count: > 0 } own ? own : _debugAttackMessage;
        switch (command)
        {
            case UseGameData when _driver != null:
                _driver.UseGameData();
                Log.Info($"[DeveloperKeys] {command}: {_driver._gameDatas.Count} games shown as a spectator");
                return true;
            case RaiseStart when _driver != null:
                _driver.DebugRaiseStart();
                Log.Info($"[DeveloperKeys] {command}");
                return true;
            case RaiseFinish when _driver != null:
                _driver.FinishBlockSequence();
                Log.Info($"[DeveloperKeys] {command}");
                return true;
            case ReinitHand when attacks != null:
                var dealt = attacks.DebugReinitHand(message);
                Log.Info($"[DeveloperKeys] {command}: " + string.Join(", ", dealt.Select(d => $"{d.ProtoId} dealt {d.Cards.Count}")));
                return true;
            case AddZibbets when attacks != null:
                var made = attacks.AddZibbets(message);
                Log.Info($"[DeveloperKeys] {command}: {made.Count} test zibbets in the own row");
                return true;
            default:
                Log.Warning($"[DeveloperKeys] {command} cannot run here");
                return false;
        }
    }
}
