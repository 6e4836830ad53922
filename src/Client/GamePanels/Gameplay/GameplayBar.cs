using System.Numerics;
using Client.CardTable.Hand;
using Client.GamePanels.PanelKit;
using Client.Presentation.Text;
using Client.Presentation.Widgets;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;

namespace Client.GamePanels.Gameplay;

/// <summary>
/// Builds the gameplay bar on the view's canvas: run information, balance and deck above; play, discard (with its
/// counter), sort and shop below, in the two rows under the hand of the portrait window.
/// </summary>
internal static class GameplayBar
{
    // Anchors in the 405 × 720 reference: the lower row's centres are where the table's buttons always stood.
    private const float TopRow = 0.119f, BottomRow = 0.075f;
    private static readonly float[] Columns = [0.13f, 0.378f, 0.627f, 0.874f];
    private const float ClosedDrop = 140f;

    public static GameplayPanelUI Build(SceneObject canvas, BlockSessionContext context, PlayingHandController? hand, SlidingPanel? desk)
    {
        var root = new SceneObject("Gameplay Panel", canvas);
        root.AddComponent<RectTransform>(r => r.Stretch());
        // The view's panel switcher slides the bar below the screen while the view watches another game.
        PanelUi.Sliding(root, new Vector3(0f, -ClosedDrop, 0f), Vector3.Zero);
        root.SetActive(false);
        PanelUi.Flat(root, "Bar", new Vector2(0.5f, 0.096f), new Vector2(399, 64), Color.FromHex("#121822E6"), 12f);
        var shopBackground = PanelUi.Flat(root, "Shop Background", new Vector2(Columns[3], BottomRow), new Vector2(98, 34), Color.FromHex("#262B36"), 10f);
        var info = PanelUi.FlatButton(root, "Info Button", "Run info", new Vector2(Columns[0], TopRow), new Vector2(92, 22), Color.FromHex("#2E3646"), Color.FromHex("#C9D3E6"), 12f);
        // The run-information button lights up while chained combinations exist (the run information switches its look).
        var chained = PanelUi.Flat(info.Button.SceneObject, "Chained Badge", new Vector2(1f, 1f), new Vector2(12, 12), Color.FromHex("#F2C14E"), 6f);
        info.Button.SceneObject.AddComponent<ButtonVisual>(v =>
        {
            v._button = info.Button;
            v._labelText = info.Text;
            v._effectObject = chained.SceneObject;
            v._defaultOutlineColor = info.Text.OutlineColor;
            v._effectOutlineColor = Color.FromHex("#F2C14E");
        });
        var deck = PanelUi.FlatButton(root, "Deck Button", "Deck", new Vector2(Columns[3], TopRow), new Vector2(92, 22), Color.FromHex("#2E3646"), Color.FromHex("#C9D3E6"), 12f);
        PanelUi.Flat(root, "Balance Pill", new Vector2(0.5f, TopRow), new Vector2(150, 24), Color.FromHex("#0A0E14"), 12f);
        PanelUi.Flat(root, "Coin", new Vector2(0.5f - 52f / 405f, TopRow), new Vector2(16, 16), Color.FromHex("#F2C14E"), 8f);
        var balance = PanelUi.Label(root, "Balance", "0", new Vector2(0.5f + 8f / 405f, TopRow), new Vector2(110, 24), 16f, Color.FromHex("#FFFFFF"), bold: true);
        var play = PanelUi.FlatButton(root, "Play Button", "Play", new Vector2(Columns[0], BottomRow), new Vector2(92, 28), Color.FromHex("#E8B64C"), Color.FromHex("#1B1F2B"));
        var discard = PanelUi.FlatButton(root, "Discard Button", "Discard", new Vector2(Columns[1], BottomRow), new Vector2(92, 28), Color.FromHex("#E07A5F"), Color.FromHex("#1B1F2B"));
        var counter = PanelUi.Flat(discard.Button.SceneObject, "Discards Badge", new Vector2(1f, 1f), new Vector2(22, 18), Color.FromHex("#F5E6B8"), 9f);
        var discards = PanelUi.Rich(counter.SceneObject, "Text", "0", 12f, Color.FromHex("#1B1F2B"));
        var sort = PanelUi.FlatButton(root, "Sort Button", "Sort", new Vector2(Columns[2], BottomRow), new Vector2(92, 28), Color.FromHex("#8FA3BF"), Color.FromHex("#1B1F2B"));
        var shop = PanelUi.FlatButton(root, "Shop Button", "Shop", new Vector2(Columns[3], BottomRow), new Vector2(92, 28), Color.FromHex("#8C93A1"), Color.FromHex("#F5F7FA"));
        shop.Text.OutlineWidth = 0.15f;
        shop.Text.OutlineColor = Color.FromHex("#8C93A1");
        // The label waves along while the button pulses; each letter hops within the button, not into the row above
        // (the bar is laid out in window pixels, where the animator's stock hop of 30 is more than the button's height).
        play.Text.SceneObject.AddComponent<TextAnimatorStatic>(t => t.offset = new Vector3(0f, 6f, 0f));
        var pulse = play.Button.SceneObject.AddComponent<AnimateScaleButtonUI>(a =>
        {
            a._button = play.Button;
            a._text = play.Text;
            a._endScale = new Vector3(1.06f);
            a._animationDuration = 0.6f;
        });
        PanelButtonSounds.Hover(info.Button, deck.Button, sort.Button);
        // Play waits for a selection and discard for a discard left; the shop opens only with the desk.
        PanelButtonSounds.HoverOrRefusedClick(play.Button, discard.Button);
        PanelButtonSounds.HoverOrRefusedPress(shop.Button);
        var panel = root.AddComponent<GameplayPanelUI>(p =>
        {
            p._sessionContext = context;
            p._deskSlidingPanel = desk;
            p.shopBackground = shopBackground;
            p.playButton = play.Button;
            p.playButtonText = play.Text;
            p.discardButton = discard.Button;
            p.discardButtonText = discard.Text;
            p.remainingDiscardsText = discards;
            p.switchSortTypeButton = sort.Button;
            p.openShopButton = shop.Button;
            p.shopButtonText = shop.Text;
            p.openSessionInfoButton = info.Button;
            p.showDeckButton = deck.Button;
            p.balanceText = balance;
            p._produceButtonAnimateScale = pulse;
            if (hand != null) p.Hand = new TableHand(hand);
            if (desk != null) p.deskAnimationDuration = desk.AnimationTime;
        });
        root.SetActive(true);
        return panel;
    }
}
