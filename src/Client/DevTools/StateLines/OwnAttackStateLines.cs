/*
 * Follows the player's own attacks through log lines and numbered screenshots. AddWhenShooting
 * attaches the component and hands it its sources; Start then subscribes to the table's state
 * changes and to the presentation's pick and hit events. OnState counts the attacks, and the other
 * handlers put that count in their shot names. Shots wait a number of frames in forgotten tasks,
 * so several can be pending at once.
 */
using System.Globalization;
using Client.CardTable.Cards;
using Client.CardTable.Table;
using Client.GamePanels.Multiplayer;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Tasks;
using Client.GamePanels.OwnAttack;
using Client.Backend.Config;

namespace Client.DevTools.StateLines;

/// <summary>
/// Developer state lines of the own attack for scripted runs (with the table's shots folder set): where the enemy
/// zibbets of a pick stand on the screen, and screenshots of the spin, the prompt and the hit.
/// </summary>
public sealed class OwnAttackStateLines : Component
{
    private int _attacks;
    /// <summary>
    /// Set by the Attack state and cleared by Default; other states in between leave it alone, so
    /// the end is reported once per attack.
    /// </summary>
    private bool _inAttack;

    public string? ShotsFolder { get; set; }
    public BlockSessionContext? SessionContext { get; set; }
    public MultiplayerEventsVisual? Visual { get; set; }
    public OwnAttackPresentation? Presentation { get; set; }

    /// <summary>Adds the lines when the table's shots folder is set.</summary>
    public static void AddWhenShooting(SceneObject parent, BlockSessionContext context, MultiplayerEventsVisual visual, OwnAttackPresentation own)
    {
        if (LaunchEnvironment.Current.TableShotsFolder is not { } folder) return;
        parent.AddComponent<OwnAttackStateLines>(l =>
        {
            l.ShotsFolder = folder;
            l.SessionContext = context;
            l.Visual = visual;
            l.Presentation = own;
        });
    }

    protected override void Start()
    {
        // Each source is optional: without it, only its own lines are missing.
        if (Visual is { } visual)
            Subscribe<Action<MultiplayerEventState>>(OnState, h => visual.OnCurrentStateChanged += h, h => visual.OnCurrentStateChanged -= h);
        if (Presentation is { } own)
        {
            Subscribe<Action<IReadOnlyList<ZibbetCard>>>(cards => ReportPick(cards).Forget("[OwnAttackStateLines] ReportPick"), h => own.OnPickAwaited += h, h => own.OnPickAwaited -= h);
            Subscribe<Action<ZibbetCard>>(card => Log.Info("[AttackState] Pick taken " + card.ID), h => own.OnPicked += h, h => own.OnPicked -= h);
            // The name is built when the hit is shown, so the shot keeps that attack's number
            // through the 20 frames of waiting.
            Subscribe<Action<ZibbetCard>>(card => ShotLater("attack-hit-" + _attacks, 20).Forget("[OwnAttackStateLines] ShotLater"), h => own.OnHitShown += h, h => own.OnHitShown -= h);
        }
    }

    private void OnState(MultiplayerEventState state)
    {
        // A Default that follows no attack is passed over. Attack, Default, Default gives
        // attack-start-1 and attack-done-1, and nothing for the second Default.
        if (state == MultiplayerEventState.Default && _inAttack)
        {
            _inAttack = false;
            ShotLater("attack-done-" + _attacks, 30).Forget("[OwnAttackStateLines] ShotLater");
        }
        if (state != MultiplayerEventState.Attack) return;
        _inAttack = true;
        _attacks++;
        Log.Info("[AttackState] Own attack " + _attacks.ToString(CultureInfo.InvariantCulture));
        ShotLater("attack-start-" + _attacks, 30).Forget("[OwnAttackStateLines] ShotLater");
    }

    private async Task ReportPick(IReadOnlyList<ZibbetCard> cards)
    {
        // The stack has stopped; the cards stand on their block.
        await FrameTask.Frames(10, DestroyCancellationToken);
        if (SessionContext?.Camera is not { } camera) return;
        // Cards can be destroyed during the wait, so only those still alive are located on the
        // screen.
        var entries = cards.Where(c => c.IsAlive).Select(card => TableStateLines.ScreenEntry(camera, card));
        Log.Info("[AttackState] Pick " + string.Join(" ", entries));
        Shot("attack-prompt-" + _attacks);
    }

    private async Task ShotLater(string name, int frames)
    {
        // The token ties the wait to this component's lifetime.
        await FrameTask.Frames(frames, DestroyCancellationToken);
        Shot(name);
    }

    private void Shot(string name)
    {
        if (ShotsFolder == null) return;
        Screenshot.Request(Path.Combine(ShotsFolder, name + ".png"));
        Log.Info("[AttackState] Screenshot " + name);
    }
}
