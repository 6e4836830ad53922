/*
 * Assembles the shop strip from code: first the frame and its slide, then balance, buttons, chain,
 * spinning top and logo, and last the ShopPanelUI that receives references to these parts and runs
 * the shop through IShopPanelActions. The parts must exist before that component is added, because
 * its initializer captures them. Afterwards the context's shop events move the strip, while the
 * animated parts get the same context to follow the shop's state themselves.
 */
using System.Numerics;
using Client.CardTable.Shop;
using Client.GamePanels.PanelKit;
using Client.Presentation.Animation;
using Client.Presentation.Text;
using Client.Presentation.Widgets;
using Client.Session.Game;
using Client.Sound.Controller;
using Client.Sound.Synthesis;
using Runtime.Animation;
using Runtime.Audio;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Effects;
using Runtime.Rendering;
using Runtime.RichText;
using Color = Runtime.Rendering.Color;

namespace Client.GamePanels.Shop;

/// <summary>
/// Builds the shop panel on a canvas: a strip under the shop row with the balance, buy, sell and reroll buttons
/// carrying their prices, the close button, the chain over the buy button and the reroll's spinning top. The
/// strip slides in and out with the shop.
/// </summary>
public static class ShopPanelBuilder
{
    /// <summary>
    /// The width is used up by hand-placed columns: balance 8 to 104, buy 112 to 208, sell 214 to
    /// 302, reroll 308 to 386, which leaves 6 units at the right. Widening one column means moving
    /// those after it and perhaps this size.
    /// </summary>
    public static readonly Vector2 Size = new(392f, 84f);
    public const float TopOffset = 150f;
    /// <summary>
    /// Horizontal offset of the closed strip. It exceeds the width of 392, so the closed and open
    /// places lie 48 units apart and do not overlap.
    /// </summary>
    private const float ClosedX = 440f;

    public static ShopPanelUI Create(SceneObject canvas, BlockSessionContext context, ShopController shop) =>
        Create(canvas, context, new ShopControllerActions(shop));

    /// <summary>
    /// Takes the interface rather than the controller, so the panel can be built over any
    /// implementation of the shop's actions.
    /// </summary>
    internal static ShopPanelUI Create(SceneObject canvas, BlockSessionContext context, IShopPanelActions shop)
    {
        // The frame is created at the same place that the slide takes as its closed position, so
        // the strip starts closed and the first OnShopOpened has a full way to travel, from x 440
        // to 0.
        var root = PanelUi.Frame(canvas, "Shop Panel", new Vector2(0.5f, 1f), Size, new Vector2(ClosedX, -TopOffset));
        var slide = PanelUi.Sliding(root, new Vector3(ClosedX, -TopOffset, 0f), new Vector3(0f, -TopOffset, 0f));

        var balanceBox = PanelUi.Node(root, "Balance", new Vector2(0f, 0.5f), new Vector2(96f, 64f), new Vector2(8f, 0f));
        PanelUi.Face(balanceBox, PanelArt.Inset, raycast: false);
        var balanceCaption = PanelUi.Node(balanceBox, "Caption", new Vector2(0.5f, 1f), new Vector2(96f, 26f));
        PanelUi.Text(balanceCaption, "Text", "BALANCE", 11f, PanelUi.DimText);
        var balanceValue = PanelUi.Node(balanceBox, "Value", new Vector2(0.5f, 0f), new Vector2(96f, 40f));
        var balance = PanelUi.Rich(balanceValue, "Text", PanelSprites.Tag(PanelSprites.Balance) + "0", 20f, PanelUi.GoldText);

        // Each face texture is used three times: on the button, for its hover sound and as the
        // panel's active sprite. Keep them the same object, since the sound depends on which face
        // the button wears.
        var buyFace = PanelArt.Button(PanelArt.Gold);
        var buy = TwoLineButton(root, "Buy Button", 112f, 96f, buyFace, "BUY", out var buyCaption, out var buyPrice);
        var sellFace = PanelArt.Button(PanelArt.Teal);
        var sell = TwoLineButton(root, "Sell Button", 214f, 88f, sellFace, "SELL", out var sellCaption, out var sellPrice);
        var rerollFace = PanelArt.Button(PanelArt.Violet);
        // The reroll caption is dropped because nothing later touches it; the buy caption is kept
        // for its wave and the sell caption for the panel.
        var reroll = TwoLineButton(root, "Reroll Button", 308f, 78f, rerollFace, "REROLL", out _, out var rerollPrice);

        // While the shop stands open the balance breathes and the buy caption waves letter by letter; both rest when it
        // closes. A canvas draws its rectangles upright, so the balance breathes rather than sways.
        balanceValue.AddComponent<MenuAnimation>(a =>
        {
            a._sessionContext = context;
            a._location = MenuLocation.Shop;
            a._animateRotation = false;
            a._animateScale = true;
            a._scaleMultiplier = 1.08f;
        });
        buyCaption.SceneObject.AddComponent<TextVisuals>(t =>
        {
            t._sessionContext = context;
            t._menuLocation = MenuLocation.Shop;
            t._textAnimation = TextAnimationType.WaveSingleCharacterPosition;
            t._offset = new Vector3(0f, 4f, 0f);
        });

        var chain = PanelUi.Chain(buy.SceneObject, new Vector2(100f, 38f), shown: true);

        var close = PanelUi.CloseButton(root, new Vector2(26f, 26f), new Vector2(9f, 9f), 13f);
        // The three actions keep taking clicks and show by their face whether they can act; only that face sounds.
        PanelButtonSounds.ShopHover(buy, buyFace);
        PanelButtonSounds.ShopHover(sell, sellFace);
        PanelButtonSounds.ShopHover(reroll, rerollFace);
        PanelButtonSounds.Hover(close);

        // The spinning top stands over the reroll button while a reroll runs; its holder is shown only then.
        var dreidelHolder = PanelUi.Node(reroll.SceneObject, "Dreidel", new Vector2(0.5f, 0.5f), new Vector2(72f, 72f));
        var dreidelObject = PanelUi.Stretched(dreidelHolder, "Clip");
        var dreidelImage = dreidelObject.AddComponent<UIImage>(i => i.RaycastTarget = false);
        // Looping is off, so one start runs through the frames a single time at 16 per second.
        dreidelObject.AddComponent<FrameSequencePlayer>(p =>
        {
            p.Frames = DreidelFrames.Frames;
            p.FrameRate = 16f;
            p.Loop = false;
            p.TargetImage = dreidelImage;
        });
        var dreidel = dreidelObject.AddComponent<DreidelAnimationController>();
        // Without a mixer no audio source is made and the top spins silently.
        if (AudioSettings.Mixer is { } mixer) DreidelSound(dreidelObject, dreidel, mixer);

        // The logo sits on the strip's upper edge; while the shop stands open it breathes and a glowing edge creeps over it.
        var logo = PanelUi.Node(root, "Shop Logo", new Vector2(0.5f, 1f), new Vector2(132f, 22f), pivot: new Vector2(0.5f, 0.5f));
        var logoEffect = logo.AddComponent<UIEffect>(e => e.Texture = PanelArt.ShopLogo);
        // The preset only supplies values; they are copied into the tweener, which applies them to
        // the logo's effect.
        var logoRun = DissolvePresets.ZibbetShopAnimation;
        logo.AddComponent<UIEffectTweener>(t =>
        {
            t.Effect = logoEffect;
            t.From = logoRun.From;
            t.To = logoRun.To;
            t.Ease = logoRun.Ease;
            t.Loops = logoRun.Loops;
            t.LoopType = logoRun.LoopType;
        });
        PanelUi.Text(logo, "Text", "ZIBBET SHOP", 11f, Color.FromHex("#1B1F2B"));
        logo.AddComponent<ZibbetShopLogoAnimation>(a =>
        {
            a._sessionContext = context;
            // The logo node has a centre pivot, so scaling spreads evenly to both sides; 1.12
            // times its 132 units is about 148.
            a.scale = 1.12f;
        });

        var panel = root.AddComponent<ShopPanelUI>(p =>
        {
            p._sessionContext = context;
            p._shopController = shop;
            p.closeButton = close;
            p.buyButton = buy;
            p.sellButton = sell;
            p.refreshButton = reroll;
            p.balanceText = balance;
            p.buyPriceText = buyPrice;
            p.sellPriceText = sellPrice;
            // This field takes the upper label, the one reading "SELL", while sellPriceText takes
            // the lower price line. The two are easily swapped.
            p.sellButtonPriceText = sellCaption;
            p.rerollPriceText = rerollPrice;
            p.buyButtonChain = chain;
            p._dreidelAnimationController = dreidel;
            p._activeButtonColor = ShopPanelUI.LitFaceText;
            p._inactiveButtonColor = ShopPanelUI.DisabledFaceText;
            p._buyButtonActiveSprite = buyFace;
            p._buyButtonPressedSprite = PanelArt.Button(PanelArt.Gold, pressed: true);
            // Buy has two disabled faces, one for too little money and one for no selected item;
            // sell and reroll have a single inactive face.
            p._buyButtonNotEnoughMoneySprite = PanelArt.Disabled(moneyShort: true);
            p._buyButtonNoItemSelectedSprite = PanelArt.Disabled(moneyShort: false);
            p._sellButtonActiveSprite = sellFace;
            p._sellButtonPressedSprite = PanelArt.Button(PanelArt.Teal, pressed: true);
            p._sellButtonInactiveSprite = PanelArt.Disabled(moneyShort: false);
            p._rerollButtonActiveSprite = rerollFace;
            p._rerollButtonPressedSprite = PanelArt.Button(PanelArt.Violet, pressed: true);
            p._rerollButtonInactiveSprite = PanelArt.Disabled(moneyShort: false);
        });
        var ui = context.LocalUIEvents;
        // The slide follows the opened and closed events, not button clicks, so it moves whoever
        // opens or closes the shop. The handlers are registered through the panel, each with its
        // matching removal.
        panel.Subscribe(slide.OpenPanel, h => ui.OnShopOpened += h, h => ui.OnShopOpened -= h);
        panel.Subscribe(slide.ClosePanel, h => ui.OnShopClosed += h, h => ui.OnShopClosed -= h);
        return panel;
    }

    // The top rattles as it spins, each shop at a pitch of its own.
    private static void DreidelSound(SceneObject obj, DreidelAnimationController dreidel, AudioMixer mixer)
    {
        var source = obj.AddComponent<AudioSourceComponent>(s => s.Output = mixer.Sfx);
        obj.AddComponent<DraidelPitch>();
        dreidel.Played += () =>
        {
            // The handler stays attached to Played, so it checks that the source still lives
            // before using it; a clip that fails to load as non-null is skipped.
            if (source.IsAlive && SoundBank.Load(SoundCatalog.DreidelSpinPath) is { } clip) source.Source.PlayOneShot(clip);
        };
    }

    /// <summary>
    /// Builds a button with a caption above and a price below, at a given distance from the strip's
    /// left edge. Both labels are handed back so that callers can animate or rewrite them; the
    /// price stays empty until someone fills it.
    /// </summary>
    private static UIButton TwoLineButton(SceneObject parent, string name, float left, float width, Texture face, string caption,
        out RichTextLabel captionLabel, out RichTextLabel priceLabel)
    {
        // The button's own label is left empty because the two separate labels below replace it.
        var button = PanelUi.Button(parent, name, new Vector2(0f, 0.5f), new Vector2(width, 64f), new Vector2(left, 0f), face, "");
        var top = PanelUi.Node(button.SceneObject, "Caption", new Vector2(0.5f, 1f), new Vector2(width, 30f), new Vector2(0f, -4f));
        captionLabel = PanelUi.Rich(top, "Text", caption, 14f, ShopPanelUI.LitFaceText);
        var bottom = PanelUi.Node(button.SceneObject, "Price", new Vector2(0.5f, 0f), new Vector2(width, 32f), new Vector2(0f, 6f));
        priceLabel = PanelUi.Rich(bottom, "Text", "", 17f, ShopPanelUI.LitFaceText);
        return button;
    }
}
