/*
 * Checks DesksControl through real SlidingPanels and a BlockSessionContext whose events the tests
 * raise themselves. The constructor builds the scene and runs one frame; a test then sets the
 * context's state or mode, raises an event or calls the control, and compares the names of the
 * open panels. State has to be set before the start animation's end is raised, because that event
 * opens the panels according to it. The last two tests follow material values over time, for the
 * deck's saturation and the desk mesh's light.
 */
using Client.CardTable.Data;
using Client.GamePanels.Desks;
using Client.Presentation.Widgets;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Timing;

namespace Client.Tests.GamePanels;

/// <summary>Which table panels a view opens, on a 60 Hz manual clock; the desk look follows its panel.</summary>
public sealed class DesksTests : IDisposable
{
    /// <summary>
    /// Each frame lasts 1/60 s, so RunFrames(60) is one second and RunFrames(3) is 0.05 s. Field
    /// initializers run in textual order, so the loop exists before the first scene object.
    /// </summary>
    private readonly GameLoop _loop = new(new ManualFrameClock(1.0 / 60.0));
    private readonly BlockSessionContext _context;
    /// <summary>
    /// The keys are the names that Open returns, so the expected lists in the tests are written in
    /// these names.
    /// </summary>
    private readonly Dictionary<string, SlidingPanel> _panels = [];
    private readonly SceneObject _scrollButton = new("ScrollToPlayer");
    private readonly UIButton _infoButton;
    private readonly List<float> _comboAlpha = [];
    private readonly DesksControl _desks;

    public DesksTests()
    {
        // The game's own looks: another test may have left its own asset as the scene's looks.
        new SceneObject("Looks").AddComponent<PlayingCardsTextures>(c => c._cardsTextureStorage = CardsTextureStorage.CreateDefault());
        _context = new SceneObject("View").AddComponent<BlockSessionContext>();
        foreach (var name in new[] { "Desk", "Hand", "HandParent", "Buttons", "Shop", "DeskInfo", "SessionInfo" })
            _panels[name] = new SceneObject(name).AddComponent<SlidingPanel>();
        _infoButton = new SceneObject("DeskInfoButton").AddComponent<UIButton>();
        _desks = new SceneObject("Desks").AddComponent<DesksControl>(d =>
        {
            d._sessionContext = _context;
            d._deskPanel = _panels["Desk"];
            d._handPanel = _panels["Hand"];
            d._handParentPanel = _panels["HandParent"];
            d._gameplayButtonsPanel = _panels["Buttons"];
            d._shopHolderPanel = _panels["Shop"];
            d._deskInfoPanel = _panels["DeskInfo"];
            d._sessionInfoPanel = _panels["SessionInfo"];
            d._scrollToPlayerButton = _scrollButton;
            d._showDeskInfoPanelButton = _infoButton;
            // Each alpha the control sets is appended, so the last entry is the strip's present
            // alpha.
            d._comboCanvasGroup = _comboAlpha.Add;
        });
        _loop.RunFrame();
    }

    public void Dispose() => _loop.Dispose();

    /// <summary>
    /// Sorted by name, since a dictionary promises no order; expected lists must be alphabetical
    /// too, with Desk before Hand and Hand before HandParent.
    /// </summary>
    private string[] Open() => [.. _panels.Where(p => p.Value.Opened).Select(p => p.Key).Order()];

    [Fact]
    public void The_end_of_the_start_animation_opens_the_four_panels_hides_the_scroll_button_and_shows_the_combo_strip()
    {
        _context.State = GameState.WaitingForPlayerInput;
        _context.ScrollEvents.RaiseStartingAnimationFinished();

        Assert.Equal(["Buttons", "Desk", "Hand", "HandParent"], Open());
        Assert.False(_scrollButton.ActiveSelf);
        Assert.Equal(1f, _comboAlpha[^1]);
        Assert.True(_infoButton.Interactable);
    }

    [Theory]
    [InlineData(GameState.BlockStarting)]
    [InlineData(GameState.PlayingHand)]
    public void Outside_player_input_the_panels_stay_closed(GameState state)
    {
        _context.State = state;
        // The same event opens four panels during player input, so the state alone makes the
        // difference here.
        _context.ScrollEvents.RaiseStartingAnimationFinished();
        Assert.Empty(Open());
        Assert.True(_scrollButton.ActiveSelf);
    }

    [Fact]
    public void A_stack_animation_closes_everything_and_closes_an_open_shop_through_its_event()
    {
        _context.State = GameState.WaitingForPlayerInput;
        _context.ScrollEvents.RaiseStartingAnimationFinished();
        _panels["Shop"].OpenPanel();
        _panels["DeskInfo"].OpenPanel();
        var shopClosed = 0;
        _context.LocalUIEvents.OnShopClosed += () => shopClosed++;

        _context.ScrollEvents.RaiseAnimationStateChanged(true);

        // The shop panel is still open here: the control raises OnShopClosed once and leaves the
        // panel itself alone, and nothing in this scene answers that event. DeskInfo, opened the
        // same way, is closed directly.
        Assert.Equal(["Shop"], Open());
        Assert.Equal(1, shopClosed);
        Assert.Equal(0f, _comboAlpha[^1]);
    }

    [Fact]
    public void Scoring_a_hand_closes_the_buttons_and_the_hand_then_the_desk()
    {
        _context.State = GameState.WaitingForPlayerInput;
        _context.ScrollEvents.RaiseStartingAnimationFinished();

        // Scoring closes the panels in two steps: the start of the hand animation takes Buttons
        // and Hand, its end takes Desk. HandParent stays open through both.
        _context.LocalGameEvents.RaiseHandAnimationStarted(false);
        Assert.Equal(["Desk", "HandParent"], Open());
        _context.LocalGameEvents.RaiseHandAnimationFinished(false);
        Assert.Equal(["HandParent"], Open());
    }

    [Fact]
    public void A_spectated_view_keeps_its_gameplay_buttons_when_the_other_panels_close()
    {
        // The mode must be set before the calls, as it decides whether closing spares the gameplay
        // buttons.
        _context.Mode = GameSessionController.GameMode.Spectator;
        _desks.OpenGamePanels(true);
        Assert.Equal(["Buttons", "Desk", "Hand", "HandParent"], Open());
        _desks.OpenGamePanels(false);
        Assert.Equal(["Buttons"], Open());
    }

    [Fact]
    public void Opening_the_desk_runs_the_deck_saturation_from_zero_each_time()
    {
        var material = new Material();
        var deck = new SceneObject("Deck");
        var hover = deck.AddComponent<Client.CardTable.Deck.CardDeckHoverAnimation>(h => h._cardUp1 = deck.AddComponent<MeshRenderer>(r => r.Material = material));
        _desks._cardDeckMeshAnimation = hover;
        // The asserts read the material that the hover component exposes, which is the one the
        // saturation run has to change.
        var deckMaterial = hover.Material!;

        _desks.SetShowDeskInfoButton(true);
        _loop.RunFrames(60);
        Assert.Equal(1f, deckMaterial.GetFloat(CardsTextureStorage.Saturation));
        // No frame runs between this call and the next assert, so the saturation must drop from 1
        // to 0 within the call itself.
        _desks.SetShowDeskInfoButton(true);
        Assert.Equal(0f, deckMaterial.GetFloat(CardsTextureStorage.Saturation));
        // Hiding comes while the restarted run is still at 0. A run left going would have reached
        // 1 after these 60 frames, so a final 0 shows that it was stopped.
        _desks.SetShowDeskInfoButton(false);
        _loop.RunFrames(60);
        Assert.Equal(0f, deckMaterial.GetFloat(CardsTextureStorage.Saturation));
    }

    [Fact]
    public void A_desk_mesh_lights_up_with_its_panel_and_lands_on_the_open_intensity()
    {
        // Expected values are taken from the current look: X is the intensity of a closed desk, Y
        // that of an open one.
        var look = CardsTextureStorage.Current;
        var panel = _panels["Desk"];
        var renderer = new SceneObject("DeskMesh").AddComponent<MeshRenderer>(r => r.Material = new Material());
        var visuals = renderer.SceneObject.AddComponent<DeskVisuals>(v =>
        {
            v._meshRenderer = renderer;
            v._slidingPanel = panel;
        });
        _loop.RunFrame();
        Assert.Equal(look.DeskLightIntensity.X, visuals._material!.GetFloat(CardsTextureStorage.LightIntensityStr));

        panel.OpenPanel();
        _loop.RunFrames(3);
        var mid = visuals._material.GetFloat(CardsTextureStorage.LightIntensityStr);
        // After 0.05 s the light must be strictly between both ends; the 1e-3 margins rule out a
        // light that has not started or has jumped straight to Y.
        Assert.InRange(mid, look.DeskLightIntensity.X + 1e-3f, look.DeskLightIntensity.Y - 1e-3f);
        _loop.RunFrames(60);
        Assert.Equal(look.DeskLightIntensity.Y, visuals._material.GetFloat(CardsTextureStorage.LightIntensityStr));
        Assert.Equal(look.DeskColorFrame, visuals._material.GetColor(CardsTextureStorage.ColorFrameStr));
    }
}
