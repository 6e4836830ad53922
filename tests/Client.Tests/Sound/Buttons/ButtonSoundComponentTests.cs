/*
 * Checks which sound each button component plays for hovering and pressing, depending on the
 * button's state, on canvas buttons and document buttons alike. Add creates a component by its
 * kind; Canvas calls the pointer handlers directly, while Document sends pointer frames through a
 * real panel. Either way the sounds end up in the effect player, whose GroupPlayed event fills
 * _played for the assertions.
 */
using System.Numerics;
using Client.Sound.Buttons;
using Client.Sound.Effects;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.UIDocuments;
using DocumentButton = Runtime.UIDocuments.Button;

namespace Client.Tests.Sound.Buttons;

public sealed class ButtonSoundComponentTests : IDisposable
{
    private readonly SoundWorld _world = new(keepOutput: false);
    private readonly SFXPlayer _player;
    private readonly List<string> _played = [];
    private readonly UIPanel _panel = new();

    /// <summary>
    /// The player has to exist and have run a frame before any button sounds. The style gives
    /// document buttons a fixed 100 by 40 size, so that the pointer positions in the tests surely
    /// hit or miss them.
    /// </summary>
    public ButtonSoundComponentTests()
    {
        _player = new SceneObject("SFX").AddComponent<SFXPlayer>();
        _player.GroupPlayed += _played.Add;
        _panel.AddStyleSheet(StyleSheet.Parse(".b { width: 100px; height: 40px; }"));
        _world.Frames(1);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The kind is a string so that it can stand in InlineData. "ButtonNoMoneySFX always" is the
    /// same component with alwaysPlay set, before the caller's own settings are applied.
    /// </summary>
    private static ButtonSoundComponent Add(SceneObject obj, string kind, Action<ButtonSoundComponent> configure) => kind switch
    {
        nameof(ButtonSounds) => obj.AddComponent<ButtonSounds>(configure),
        nameof(ButtonHoverSounds) => obj.AddComponent<ButtonHoverSounds>(configure),
        nameof(DisabledButtonSounds) => obj.AddComponent<DisabledButtonSounds>(configure),
        nameof(ButtonNoMoneySFX) => obj.AddComponent<ButtonNoMoneySFX>(configure),
        "ButtonNoMoneySFX always" => obj.AddComponent<ButtonNoMoneySFX>(c =>
        {
            c.alwaysPlay = true;
            configure(c);
        }),
        _ => throw new ArgumentException(kind),
    };

    // Canvas: what the event system does, to every handler on the button's object.
    private static void Canvas(SceneObject obj, string gesture)
    {
        var handlers = obj.GetComponents<ICanvasPointerHandler>().ToList();
        if (gesture == "enter") handlers.ForEach(h => h.OnPointerEnter());
        else
        {
            // Each phase goes to all handlers before the next one begins, in the order down, up,
            // click.
            handlers.ForEach(h => h.OnPointerDown());
            handlers.ForEach(h => h.OnPointerUp());
            handlers.ForEach(h => h.OnPointerClick());
        }
    }

    /// <summary>
    /// The point (50, 20) is the middle of a 100 by 40 button at the panel's corner. The first
    /// frame only brings the pointer there, which is the whole "enter" gesture; a press needs one
    /// more frame down and one up.
    /// </summary>
    private void Document(string gesture)
    {
        var at = new Vector2(50, 20);
        Frame(at);
        if (gesture == "enter") return;
        _played.Clear(); // the press is heard on its own, as on the canvas
        Frame(at, pressed: true);
        Frame(at, released: true);
    }

    private void Frame(Vector2 pointer, bool pressed = false, bool released = false)
    {
        // Layout comes before input, so that a button just added or changed already has its place
        // when the pointer is tested against it.
        _panel.Refresh(400, 400);
        _panel.ProcessInput(pointer, pressed, pressed, released, 0f, [], [], false, false);
    }

    /// <summary>
    /// An empty expectation means that nothing plays. Played names are joined with spaces, so a
    /// sound heard twice, or a second one, fails the row as well.
    /// </summary>
    [Theory]
    [InlineData(nameof(ButtonSounds), true, "enter", "buttonHover")]
    [InlineData(nameof(ButtonSounds), false, "enter", "")]
    [InlineData(nameof(ButtonSounds), true, "press", "buttonClickGeneral")]
    [InlineData(nameof(ButtonSounds), false, "press", "")]
    [InlineData(nameof(ButtonHoverSounds), true, "enter", "buttonHover")]
    [InlineData(nameof(ButtonHoverSounds), false, "enter", "")]
    [InlineData(nameof(ButtonHoverSounds), true, "press", "")]
    [InlineData(nameof(DisabledButtonSounds), false, "press", "notEnoughMoney")]
    [InlineData(nameof(DisabledButtonSounds), true, "press", "")]
    [InlineData(nameof(DisabledButtonSounds), false, "enter", "")]
    [InlineData(nameof(ButtonNoMoneySFX), false, "press", "notEnoughMoney")]
    [InlineData(nameof(ButtonNoMoneySFX), true, "press", "")]
    [InlineData("ButtonNoMoneySFX always", true, "press", "notEnoughMoney")]
    public void Button_sounds_follow_the_gesture_and_the_buttons_state_on_both_toolkits(string kind, bool interactable, string gesture, string expected)
    {
        // The canvas button goes first; its sounds are then cleared and the same row is repeated
        // with a document button, which the component gets through its element field.
        var canvasButton = new SceneObject("Buy");
        canvasButton.AddComponent<UIButton>(b => b.Interactable = interactable);
        Add(canvasButton, kind, _ => { });
        Canvas(canvasButton, gesture);
        Assert.Equal(expected, string.Join(' ', _played));

        _played.Clear();
        var element = new DocumentButton { Text = "Buy" };
        element.AddToClassList("b");
        element.SetEnabled(interactable);
        _panel.Root.Add(element);
        Add(new SceneObject("Document"), kind, c => c.element = element);
        Document(gesture);
        Assert.Equal(expected, string.Join(' ', _played));
    }

    [Fact]
    public void A_disabled_document_button_pressed_and_released_elsewhere_is_no_click()
    {
        var element = new DocumentButton { Text = "Buy" };
        element.AddToClassList("b");
        element.SetEnabled(false);
        _panel.Root.Add(element);
        new SceneObject("Document").AddComponent<DisabledButtonSounds>(c => c.element = element);
        // Hover, press inside, then release at (300, 300): still within the 400 by 400 panel but
        // off the button. Both halves must hit the button to count as a click, even when it is
        // disabled.
        Frame(new Vector2(50, 20));
        Frame(new Vector2(50, 20), pressed: true);
        Frame(new Vector2(300, 300), released: true);
        Assert.Empty(_played);
    }

    [Fact]
    public void Without_an_effect_player_every_button_component_is_silent()
    {
        // The frame after Destroy lets the player go, so that Instance is null when the gestures
        // come. The test then rests on none of the handlers throwing without a player.
        SceneObject.Destroy(_player.SceneObject);
        _world.Frames(1);
        var obj = new SceneObject("Buy");
        obj.AddComponent<UIButton>(b => b.Interactable = false);
        obj.AddComponent<ButtonSounds>();
        obj.AddComponent<DisabledButtonSounds>();
        obj.AddComponent<ButtonNoMoneySFX>(c => c.alwaysPlay = true);
        Canvas(obj, "enter");
        Canvas(obj, "press");
        Assert.Null(SFXPlayer.Instance);
    }

    [Theory]
    [InlineData(nameof(ButtonSounds), "[ButtonSounds] Bare has no button")]
    [InlineData(nameof(ButtonHoverSounds), "[ButtonHoverSounds] Bare has no button")]
    [InlineData(nameof(DisabledButtonSounds), "[DisabledButtonSounds] Bare has no button")]
    [InlineData(nameof(ButtonNoMoneySFX), null)]
    public void A_component_without_a_button_says_so_where_it_needs_one(string kind, string? error)
    {
        // Only errors that mention the object's name, "Bare", are compared, so other log entries
        // do not disturb the result. A null expectation stands for no error at all:
        // ButtonNoMoneySFX accepts having no button.
        using var logs = LogCapture.Start();
        Add(new SceneObject("Bare"), kind, _ => { });
        var errors = logs.Entries.Where(e => e.Level == LogLevel.Error && e.Message.Contains("Bare", StringComparison.Ordinal)).Select(e => e.Message);
        Assert.Equal(error is null ? [] : [error], errors);
    }

    [Fact]
    public void A_shop_button_hovers_only_while_its_image_shows_the_active_sprite()
    {
        // Two different 1 by 1 textures stand for the two looks. Swapping the image's texture
        // between two enters, with nothing else changed, shows that the sprite is checked at each
        // hover and not once at the start.
        var active = Texture.FromPixels(1, 1, [255, 255, 255, 255]);
        var inactive = Texture.FromPixels(1, 1, [0, 0, 0, 255]);
        var obj = new SceneObject("Reroll");
        var image = obj.AddComponent<UIImage>(i => i.Texture = inactive);
        obj.AddComponent<UIButton>();
        obj.AddComponent<ShopButtonHoverSounds>(s => s.activeSprite = active);
        Canvas(obj, "enter");
        Assert.Empty(_played);
        image.Texture = active;
        Canvas(obj, "enter");
        Assert.Equal(["buttonHover"], _played);
    }

    [Fact]
    public void A_shop_button_without_its_active_sprite_warns_and_stays_silent()
    {
        using var logs = LogCapture.Start();
        var obj = new SceneObject("Reroll");
        obj.AddComponent<UIImage>();
        obj.AddComponent<UIButton>();
        obj.AddComponent<ShopButtonHoverSounds>();
        // The hover comes before the log is checked, so the warning may be given at creation or at
        // the hover; either way no sound follows.
        Canvas(obj, "enter");
        Assert.True(logs.Contains(LogLevel.Warning, "[ShopButtonHoverSounds] Active sprite not assigned! Please assign it in the inspector."));
        Assert.Empty(_played);
    }
}
