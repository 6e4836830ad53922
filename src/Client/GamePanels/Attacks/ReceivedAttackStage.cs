using System.Numerics;
using Client.GamePanels.PanelKit;
using Client.GamePanels.Coins;
using Client.GamePanels.Combat;
using Client.GamePanels.Gameplay;
using Client.GamePanels.Multiplayer;
using Client.Session.Game;
using Client.TableView;
using Runtime.Canvas;
using Runtime.Core;
using Color = Runtime.Rendering.Color;

namespace Client.GamePanels.Attacks;

/// <summary>
/// Gives the own view's attack component its received-attack presentation with the scene's parts: the gameplay
/// bar's balance and discard badge, the combination plate above the table and a coin cloud from the balance; the
/// stack follows the attack state.
/// </summary>
public static class ReceivedAttackStage
{
    /// <summary>Where the discard badge goes while an attack burns it: above the table's middle (badge units).</summary>
    public static readonly Vector3 DiscardsAttackPosition = new(0f, 2.6f, 0f);

    /// <summary>
    /// Where the coin cloud of a balance attack starts in the table when the camera cannot place it on the balance
    /// readout: the readout's top edge as the game's camera sees it in the portrait window.
    /// </summary>
    public static readonly Vector3 CoinsSpawnPosition = new(0f, -2.8f, 0.6f);

    /// <summary>The combination plate's place on the canvas when the scene brought none (pixels from the centre).</summary>
    public static readonly Vector2 ComboPlatePosition = new(0f, 150f);

    /// <summary>Gives the view's attack component its received-attack presentation, after the component exists.</summary>
    public static AttackPresentations Attach(MultiplayerEventsVisual visual, BlockSessionContext context, SceneObject canvas, SceneObject view,
        GameView game)
    {
        var gameplay = canvas.GetComponentInChildren<GameplayPanelUI>(includeInactive: true);
        var coinsTarget = new SceneObject("Attack Coins Target", view);
        var plate = visual._comboAnimation ?? ComboAnimationTemplate.Create(canvas, "Attack Combo Plate");
        if (visual._comboAnimation == null && plate.SceneObject.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = ComboPlatePosition;
        var table = new SceneReceivedAttackTable
        {
            SessionContext = context,
            GameplayPanel = gameplay,
            CoinsSpawner = CoinParticles.Emitter(view, [coinsTarget.Transform], seed: 3),
            CoinsSpawnPos = CoinsSpawnPosition,
            Camera = context.Camera,
            BalanceReadout = gameplay?.balanceText?.SceneObject.GetComponent<RectTransform>(),
            DiscardWidget = gameplay?.remainingDiscardsText?.SceneObject.Parent is { } badge ? new DiscardPileWidget(badge, CopyOfBadge(gameplay)) : null,
            ComboPlate = new ComboPlate(plate),
        };
        if (game.PlayingHandController is { } hand) hand.FlippedByAttack ??= visual.CheckCardFlipped;
        // The stack takes pointer input only while no attack is shown.
        visual.Own(Subscription.Of<Action<MultiplayerEventState>>(
            state => game.ScrollController?.OnAttackStateChanged(state == MultiplayerEventState.Default),
            h => visual.OnCurrentStateChanged += h, h => visual.OnCurrentStateChanged -= h));
        var presentations = new AttackPresentations { Table = table, _discardsLocalPos = DiscardsAttackPosition };
        visual.Presentations = presentations;
        return presentations;
    }

    /// <summary>A look-alike of the badge showing the count it shows now.</summary>
    private static Func<SceneObject, SceneObject> CopyOfBadge(GameplayPanelUI gameplay) => parent =>
    {
        var copy = PanelUi.Flat(parent, "Discards Badge Copy", new Vector2(1f, 1f), new Vector2(22, 18), Color.FromHex("#F5E6B8"), 9f);
        PanelUi.Rich(copy.SceneObject, "Text", gameplay.remainingDiscardsText?.Text ?? "", 12f, Color.FromHex("#1B1F2B"));
        return copy.SceneObject;
    };
}
