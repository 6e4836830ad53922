/*
 * Calls the pointer handlers on a panel button's object directly and compares the sound groups
 * that SFXPlayer reports with the expected list. All cases share one game scene through the class
 * fixture, so a test that changes a button or its face puts it back in a finally block. One test
 * covers buttons by panel, lock state and pointer action; the other covers a shop action whose
 * face texture decides whether it sounds.
 */
using Client.Sound.Effects;
using Client.Tests.Session;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.Tests.GamePanels;

/// <summary>
/// The sounds of the game scene's panel buttons, heard the way the canvas delivers the pointer: every handler on the
/// button's object hears its enter, press and click, also while the button is locked.
/// </summary>
public sealed class PanelButtonSoundsTests : IClassFixture<PanelButtonSoundsTests.Scene>
{
    /// <summary>One game scene with its effect player for every case.</summary>
    public sealed class Scene : IDisposable
    {
        /// <summary>
        /// Built once for the class; changes left on its buttons would carry over into later cases.
        /// </summary>
        public GameSceneWorld Game { get; } = new();

        public void Dispose() => Game.Dispose();
    }

    private readonly Scene _scene;

    public PanelButtonSoundsTests(Scene scene) => _scene = scene;

    /// <summary>
    /// The name alone is ambiguous: "Close Button" exists in both the shop and the run information,
    /// so an ancestor must carry the panel's name. First throws if nothing matches.
    /// </summary>
    private static UIButton Button(string panel, string name) =>
        GameSceneWorld.All<UIButton>().First(b => b.SceneObject.Name == name && Ancestors(b.SceneObject).Any(a => a.Name == panel));

    /// <summary>
    /// The walk starts at the parent, so an object does not count as its own panel.
    /// </summary>
    private static IEnumerable<SceneObject> Ancestors(SceneObject obj)
    {
        for (var o = obj.Parent; o != null; o = o.Parent) yield return o;
    }

    /// <summary>
    /// A locked button is silent on enter and sounds its refusal on one pointer action: Play and
    /// Discard on click, Shop on press. An empty list means that nothing may be heard.
    /// </summary>
    public static TheoryData<string, string, bool, string, string[]> Cases => new()
    {
        // panel, button, takes clicks, pointer, groups heard
        { "Gameplay Panel", "Info Button", true, "enter", ["buttonHover"] },
        { "Gameplay Panel", "Deck Button", true, "enter", ["buttonHover"] },
        { "Gameplay Panel", "Sort Button", true, "enter", ["buttonHover"] },
        { "Gameplay Panel", "Play Button", true, "enter", ["buttonHover"] },
        { "Gameplay Panel", "Play Button", false, "enter", [] },
        { "Gameplay Panel", "Play Button", false, "click", ["notEnoughMoney"] },
        { "Gameplay Panel", "Discard Button", false, "click", ["notEnoughMoney"] },
        { "Gameplay Panel", "Discard Button", true, "press", [] },
        { "Gameplay Panel", "Shop Button", false, "press", ["notEnoughMoney"] },
        { "Gameplay Panel", "Shop Button", true, "press", [] },
        { "Shop Panel", "Close Button", true, "enter", ["buttonHover"] },
        { "Run Information", "Secret Tab", true, "enter", ["buttonHover"] },
        { "Run Information", "Close Button", true, "enter", ["buttonHover"] },
        { "Deck Overview", "Remaining Mode", true, "enter", ["buttonHover"] },
        { "Spectator Bar", "NEXT → Button", true, "enter", ["buttonHover"] },
        { "Spectator Bar", "REPLAY Button", false, "click", ["notEnoughMoney"] },
        { "Receipt Holder", "Claim Button", true, "enter", ["buttonHover"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_panel_button_sounds_by_its_part(string panel, string name, bool interactable, string pointer, string[] heard)
    {
        var button = Button(panel, name);
        var was = button.Interactable;
        button.Interactable = interactable;
        var played = new List<string>();
        // Subscribed after the lock state is set, so a sound from that change would not be
        // counted. Removing played.Add later works because both delegates have the same target and
        // method.
        SFXPlayer.Instance!.GroupPlayed += played.Add;
        try
        {
            // All handlers on the object are called, so a sound played by two of them would appear
            // twice and fail the comparison.
            foreach (var handler in button.SceneObject.GetComponents<ICanvasPointerHandler>())
            {
                if (pointer == "enter") handler.OnPointerEnter();
                else if (pointer == "press") handler.OnPointerDown();
                else handler.OnPointerClick();
            }
        }
        finally
        {
            SFXPlayer.Instance.GroupPlayed -= played.Add;
            button.Interactable = was;
        }
        Assert.Equal(heard, played);
    }

    [Fact]
    public void A_shop_action_sounds_its_hover_only_while_its_face_shows_it_can_act()
    {
        var buy = Button("Shop Panel", "Buy Button");
        var face = (UIImage)buy.TargetGraphic!;
        // Kept so that the shared scene gets its own face back after the test.
        var active = face.Texture;
        var played = new List<string>();
        SFXPlayer.Instance!.GroupPlayed += played.Add;
        try
        {
            foreach (var handler in buy.SceneObject.GetComponents<ICanvasPointerHandler>()) handler.OnPointerEnter();
            // Only the face changes here and the button's Interactable is left alone, so the
            // silence of the second enter comes from the texture. Two enters therefore give one
            // buttonHover.
            face.Texture = Client.GamePanels.PanelKit.PanelArt.Disabled(moneyShort: true);
            foreach (var handler in buy.SceneObject.GetComponents<ICanvasPointerHandler>()) handler.OnPointerEnter();
        }
        finally
        {
            SFXPlayer.Instance.GroupPlayed -= played.Add;
            face.Texture = active;
        }
        Assert.Equal(["buttonHover"], played);
    }
}
