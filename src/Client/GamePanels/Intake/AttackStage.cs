using System.Numerics;
using Client.BlockStack.Stage;
using Client.CardTable.Table;
using Client.GamePanels.PanelKit;
using Client.GamePanels.Combat;
using Client.GamePanels.KillFeed;
using Client.GamePanels.Multiplayer;
using Client.GamePanels.Shop;
using Client.Presentation.Localization;
using Client.Presentation.Text;
using Client.Session.Game;
using Client.Sound.Effects;
using Client.TableView;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Scenes;
using Color = Runtime.Rendering.Color;

namespace Client.GamePanels.Intake;

/// <summary>
/// Puts the attack presentation of the own view into the game scene once the table and the panels exist: the attack
/// component with its attack and transit rows, fade planes, combat background and figures, description text and
/// typer, the shop's buy lock, and the attack intake with its kill feed; the sound and music follow its state.
/// </summary>
public static class AttackStage
{
    /// <summary>
    /// The attack row stands at the top of the view, over the stack and under the opened shop, where it hides none of
    /// the own block's zibbets from the pointer; the transit row at the stack. Both in the view's space.
    /// </summary>
    public static readonly Vector3 AttackRowPosition = new(0f, 3.05f, 1.2f);
    public static readonly Vector3 TransitRowPosition = new(0f, 2.2f, -1.2f);

    /// <summary>The scene object of the player's own figure, whose coming into view the effect player announces.</summary>
    public const string BottomCharacterName = "MBP_Bottom";

    // The player's figure stands hidden until a defence brings it up; the effect player hears it appear.
    private static void WatchBottomCharacter(Scene scene, CombatAnimations figures)
    {
        if (figures._greenMBP?.SceneObject.Parent is not { } bottom) return;
        bottom.Name = BottomCharacterName;
        bottom.SetActive(false);
        foreach (var root in scene.RootObjects)
            if (root.GetComponent<SFXPlayer>() is { } player) player.mbpBottomObject ??= bottom;
    }

    /// <summary>Builds the view's attack presentation and intake into the scene and hands them to the view.</summary>
    public static AttackStageParts Build(Scene scene, GameView game, BlockSessionContext context, SceneObject? canvas)
    {
        var view = context.SceneObject;
        var stack = scene.RootObjects.FirstOrDefault(o => o.Name == BlockStackStage.RootName);
        var stackAt = stack?.Transform.Position ?? Vector3.Zero;

        var attacks = new SceneObject("Attacks", view);
        var attackRow = TableRows.Row(attacks, "Attack Row", AttackRowPosition, 0.7f, lights: true, drag: false, halfWidth: 1.6f);
        attackRow.Transform.LocalScale = new Vector3(0.8f);
        var transitRow = TableRows.Row(attacks, "Transit Row", TransitRowPosition, 0.7f, drag: false, halfWidth: 1.6f);
        var spawn = new SceneObject("Attack Spawn", attacks);
        spawn.Transform.LocalPosition = AttackRowPosition + new Vector3(0f, -1.8f, 0f);
        var background = CombatStage.Background(attacks, stackAt + new Vector3(0f, 0.2f, -0.6f), new Vector2(9f, 9f));
        var figures = CombatStage.Figures(attacks, stackAt + new Vector3(-1.55f, -0.35f, 2.6f), stackAt + new Vector3(1.55f, -0.35f, 2.6f), 1.1f);
        WatchBottomCharacter(scene, figures);

        var (description, typer) = canvas != null ? Description(canvas) : (null, null);
        var shop = game.Panels?.Shop;
        var hand = game.PlayingHandController;
        var plate = canvas != null ? ComboAnimationTemplate.Create(canvas, "AttackComboAnimation") : null;
        if (plate?.GetComponent<RectTransform>() is { } plateRect) plateRect.AnchoredPosition = new Vector2(0f, 150f);

        var visual = view.AddComponent<MultiplayerEventsVisual>(v =>
        {
            v._blockSessionContext = context;
            v._fadePlanes = game.FadePlanes;
            v._combatBackgroundVisual = background;
            v._zibbetsSlotsController = attackRow;
            v._zibbetsAnimatedSlotsController = transitRow;
            v._playingHandSlotsController = hand?._handController;
            v._zibbetsSpawnPosition = spawn.Transform;
            v._textTyper = typer;
            v._descriptionText = description;
            v._shopButtonUI = shop != null ? new ShopBuyLock(shop) : null;
            v._comboAnimation = plate;
            v.DefencePresentation = new Defence.ZibbetsDefencePresentation();
        });
        game.MultiplayerEventsVisual = visual;

        // Zibbet descriptions (the defence types them, the cards' tooltips show them) need the scene's helper.
        if (CardsLocalizedDescriptionHelper.ForScene(scene) == null) attacks.AddComponent<CardsLocalizedDescriptionHelper>();

        var holder = canvas != null ? KillFeedHolder(canvas) : null;
        var intake = view.AddComponent<MPEventsHelper>(m =>
        {
            m._sessionContext = context;
            m._killFeedHolder = holder;
            m._killFeedElement = new KillFeedRowTemplate();
        });
        game.MPEventsHelper = intake;
        return new AttackStageParts(attacks, attackRow, transitRow);
    }

    /// <summary>
    /// The description's place on the canvas: on the felt between the played layout and the hand, where nothing else
    /// stands while a presentation plays (the picking attack's prompt is up while the layout lies there).
    /// </summary>
    public static readonly Vector2 DescriptionAnchor = new(0.5f, 0.31f);

    internal static (Runtime.RichText.RichTextLabel, TextTyper) Description(SceneObject canvas)
    {
        var box = PanelUi.Node(canvas, "AttackDescription", DescriptionAnchor, new Vector2(380f, 58f), pivot: new Vector2(0.5f, 0.5f));
        var plate = PanelUi.Face(box, PanelArt.Inset, raycast: false);
        // The typer takes only a label with text: it joins with a placeholder and starts empty.
        var label = PanelUi.Rich(box, "Text", "…", 19f, Color.White);
        label.Settings = label.Settings with { WordWrap = true };
        var typer = box.AddComponent<TextTyper>(t => t.charDelay = 0.012f);
        typer.AddText(label);
        label.Text = "";
        box.AddComponent<DescriptionPlate>(d =>
        {
            d._plate = plate;
            d._text = label;
        });
        return (label, typer);
    }

    private static SceneObject KillFeedHolder(SceneObject canvas)
    {
        var holder = PanelUi.Node(canvas, "KillFeed", new Vector2(0f, 1f), new Vector2(KillFeedRowTemplate.Size.X, 120f), new Vector2(96f, -130f));
        holder.AddComponent<UILayoutGroup>(l =>
        {
            l.Vertical = true;
            l.Spacing = 3f;
        });
        holder.SetActive(false);
        return holder;
    }
}
