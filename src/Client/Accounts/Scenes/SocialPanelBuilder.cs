/*
 * Builds the account-linking panel and the two steps that can follow it, then leaves the running
 * of them to SocialLoginController. Build makes the card with four alternative views in one place,
 * calls MergeChoice and NicknamePicker for the steps, and passes all of it to the controller in
 * one initialiser. The steps are siblings of the card under the same root, so each can be shown
 * without the card, while hiding the root hides everything. Widgets have to be created before the
 * component that takes them, which sets the order throughout. The panel is returned hidden, and
 * its caller activates it.
 */
using Client.Accounts.Nickname;
using Client.Accounts.Register;
using Client.Accounts.Social;
using Client.Accounts.Widgets;
using Client.Session.Scenes;
using Client.Sound.Buttons;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Text;

namespace Client.Accounts.Scenes;

/// <summary>
/// The social sign-in panel over the settings: the three sign-ins, the pending line with its countdown, the merge
/// failure with a retry; and its two steps, the choice of the account to keep and the nickname picker.
/// </summary>
internal static class SocialPanelBuilder
{
    /// <summary>
    /// Left and Width place the card and both steps in the same column. Inner is Width less a Pad
    /// on both sides: 357 - 2 * 24 = 309.
    /// </summary>
    private const float Left = 24, Width = 357, Inner = 309, Pad = 24;

    /// <summary>Builds the panel (hidden) under <paramref name="canvas"/> and answers its root; <paramref name="settings"/> is
    /// hidden by its steps.</summary>
    /// <summary>Joins the developer's parts to a built panel (its root, its controller); the composition root sets it.</summary>
    public static Action<SceneObject, SocialLoginController>? DeveloperParts { get; set; }

    /// <summary>
    /// The settings object may be null when the panel does not stand over a settings screen. The
    /// configure callback runs last in the controller's initialiser, so it sees every field filled
    /// and can replace any of them, such as a provider's settings.
    /// </summary>
    public static SceneObject Build(SceneObject canvas, SceneObject? settings, Action<SocialLoginController>? configure = null)
    {
        var root = new SceneObject("SocialPanel", canvas);
        root.AddComponent<RectTransform>(r => r.Stretch());
        AccountsUi.Fill(root, "#05070CE6");

        var card = AccountsUi.CentredOnWidth(AccountsUi.Box(root, "Card", Left, 170, Width, 316));
        AccountsUi.Fill(card, AccountsUi.Card, 18);
        AccountsUi.Label(card, "Title", "Link an account", Pad, 16, Inner - 80, 32, 22, "#F5E6B8", bold: true);
        var close = AccountsUi.Button(card, "Close", "Close", Width - Pad - 76, 18, 76, 30, "#2A3348", AccountsUi.Text, 14);
        AccountsUi.Label(card, "Text", "Keep this device's game when you sign in on another one. Your guest game comes along.",
            Pad, 54, Inner, 40, 13, AccountsUi.Muted);

        // The first of four boxes with the same position and size (top 110, height 180): buttons,
        // pending, failed and linked. Only this one starts active, and whoever shows another must
        // hide the current one, or their contents overlap.
        var buttons = AccountsUi.Box(card, "Buttons", Pad, 110, Inner, 180);
        var tg = AccountsUi.Button(buttons, "LoginWithTg", "Link Telegram", 0, 0, Inner, 48, "#2AABEE", "#FFFFFF", 16);
        var google = AccountsUi.Button(buttons, "LoginWithGoogle", "Link Google", 0, 60, Inner, 48, "#FFFFFF", "#1F1F1F", 16);
        var apple = AccountsUi.Button(buttons, "LoginWithApple", "Link Apple", 0, 120, Inner, 48, "#000000", "#FFFFFF", 16);

        var pending = AccountsUi.Box(card, "Pending", Pad, 110, Inner, 180);
        // Description and progress start empty because their text depends on the sign-in under
        // way; the controller gets both labels to fill. The hint below them is fixed and is not
        // handed over.
        var description = AccountsUi.Label(pending, "Description", "", 0, 20, Inner, 30, 17, AccountsUi.Text, bold: true, align: TextAnchor.MiddleCenter);
        var progress = AccountsUi.Label(pending, "Progress", "", 0, 60, Inner, 60, 40, AccountsUi.Gold, bold: true, align: TextAnchor.MiddleCenter);
        AccountsUi.Label(pending, "Hint", "Finish the sign-in in your browser.", 0, 130, Inner, 24, 13, AccountsUi.Muted, align: TextAnchor.MiddleCenter);
        pending.SetActive(false);

        var failed = AccountsUi.Box(card, "Failed", Pad, 110, Inner, 180);
        // Empty until there is a failure to describe; the controller receives it as failedMessage,
        // together with the retry button and the box around them.
        var failedText = AccountsUi.Label(failed, "Message", "", 0, 10, Inner, 60, 15, "#FFB4B8", align: TextAnchor.MiddleCenter);
        var retry = AccountsUi.Button(failed, "Retry", "Try again", 0, 90, Inner, 48);
        failed.SetActive(false);

        var linked = AccountsUi.Box(card, "Linked", Pad, 110, Inner, 180);
        AccountsUi.Label(linked, "Title", "Account linked", 0, 30, Inner, 34, 22, AccountsUi.Gold, bold: true, align: TextAnchor.MiddleCenter);
        AccountsUi.Label(linked, "Text", "Your game comes along. Opening it...", 0, 76, Inner, 24, 14, AccountsUi.Text, align: TextAnchor.MiddleCenter);
        linked.SetActive(false);

        // Both steps are made after the card, so they draw over it, and before the controller,
        // whose initialiser needs their views. Each comes back with its box hidden.
        var merge = MergeChoice(root);
        var (picker, typedName) = NicknamePicker(root);
        var panel = card.AddComponent<SocialLoginController>(c =>
        {
            c.buttonsGO = buttons;
            c.pendingGO = pending;
            c.failedGO = failed;
            c.linkedGO = linked;
            c.loginWithTg = tg;
            c.loginWithGoogle = google;
            c.loginWithApple = apple;
            c.retryButton = retry;
            c.loginDescription = description;
            c.loginProgress = progress;
            c.failedMessage = failedText;
            c._settings = settings;
            c.mergeChoiceView = merge;
            c.nicknameCreator = picker;
            c.chooseNicknameUI = typedName;
            // Despite the field's name, this is the same entry scene that the home screen's Play
            // button opens.
            c.deckSelectionSceneReference = new SceneReference(AppScenes.Entry);
            c.GoogleConfig = SignInConfigs.Google();
            c.AppleConfig = SignInConfigs.Apple();
            c.TelegramBotLink = SignInConfigs.TelegramBotLink();
            configure?.Invoke(c);
        });
        // Runs once the controller is fully wired and while the root is still active, so developer
        // parts can be added to a complete panel.
        DeveloperParts?.Invoke(root, panel);
        // Closing hides the whole panel; its disabling stops a running sign-in.
        close.OnClick += () => root.SetActive(false);
        // Hidden only after all parts are built and wired. The settings panel's link button makes
        // it visible later.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Builds the step that asks which of two games to keep. The captions are fixed, while the
    /// names and details stay empty for MergeChoiceView to fill. The two choices are 90 high at 130
    /// and 260, so the first ends at 220, just above the second caption at 240.
    /// </summary>
    private static MergeChoiceView MergeChoice(SceneObject root)
    {
        var box = AccountsUi.Box(root, "MergeChoice", Left, 150, Width, 400);
        AccountsUi.Fill(box, AccountsUi.Card, 18);
        AccountsUi.Label(box, "Title", "Which game do you keep?", Pad, 16, Inner, 32, 22, "#F5E6B8", bold: true);
        AccountsUi.Label(box, "Text", "Both accounts already have a game. The one you keep goes on; the other account joins it.",
            Pad, 54, Inner, 40, 13, AccountsUi.Muted);
        AccountsUi.Label(box, "GuestCaption", "THIS DEVICE", Pad, 110, Inner, 18, 11, AccountsUi.Muted, bold: true);
        var (guest, guestName, guestDetail) = ChoiceButton(box, "KeepGuest", 130);
        AccountsUi.Label(box, "SocialCaption", "LINKED ACCOUNT", Pad, 240, Inner, 18, 11, AccountsUi.Muted, bold: true);
        var (social, socialName, socialDetail) = ChoiceButton(box, "KeepSocial", 260);
        var view = box.AddComponent<MergeChoiceView>(v =>
        {
            v.guestButton = guest;
            v.socialButton = social;
            v.guestButtonLabel = guestName;
            v.guestButtonDetail = guestDetail;
            v.socialButtonLabel = socialName;
            v.socialButtonDetail = socialDetail;
        });
        box.SetActive(false);
        return view;
    }

    /// <summary>
    /// Makes a whole box clickable, with two lines of text in it. UIButton and ButtonSounds are
    /// added by hand because the box does not come from AccountsUi.Button, and both labels are
    /// returned so that the caller can hand them to the view.
    /// </summary>
    private static (UIButton Button, UILabel Name, UILabel Detail) ChoiceButton(SceneObject parent, string name, float top)
    {
        var obj = AccountsUi.Box(parent, name, Pad, top, Inner, 90);
        AccountsUi.Fill(obj, "#2A3348", 12);
        var label = AccountsUi.Label(obj, "Name", "", 0, 14, Inner, 34, 20, AccountsUi.Text, bold: true, align: TextAnchor.MiddleCenter);
        // The button's second line is drawn at half the name's size.
        var detail = AccountsUi.Label(obj, "Detail", "", 0, 50, Inner, 24, 13, AccountsUi.Gold, bold: true, align: TextAnchor.MiddleCenter);
        var button = obj.AddComponent<UIButton>();
        obj.AddComponent<ButtonSounds>();
        return (button, label, detail);
    }

    /// <summary>
    /// Builds the nickname step with two tabs, word wheels and a typed name, and returns the
    /// component behind each. The box around them is hidden before returning, so showing the step
    /// means activating that box, not just one of the tabs.
    /// </summary>
    private static (NicknameCreator Wheels, ChooseNicknameUI Typed) NicknamePicker(SceneObject root)
    {
        var box = AccountsUi.Box(root, "NicknamePicker", Left, 150, Width, 372);
        AccountsUi.Fill(box, AccountsUi.Card, 18);
        AccountsUi.Label(box, "Title", "Pick your nickname", Pad, 16, Inner, 32, 22, "#F5E6B8", bold: true);
        AccountsUi.Label(box, "Text", "Turn the two wheels, or type a name of your own.", Pad, 50, Inner, 24, 13, AccountsUi.Muted);
        // The two tab buttons split the inner width with a gap of 8: each is 309 / 2 - 4 = 150.5
        // wide, from 24 to 174.5 and from 182.5 to 333.
        var wheelsTab = AccountsUi.Button(box, "WheelsTab", "Two words", Pad, 82, Inner / 2 - 4, 32, "#2A3348", AccountsUi.Text, 14);
        var typedTab = AccountsUi.Button(box, "TypedTab", "Your own", Pad + Inner / 2 + 4, 82, Inner / 2 - 4, 32, "#2A3348", AccountsUi.Text, 14);

        // Full card width with no inset, so its children add Pad themselves. The typed tab's box
        // has the same position and size, so the two bodies take each other's place.
        var wheels = AccountsUi.Box(box, "Wheels", 0, 124, Width, 240);
        var preview = AccountsUi.Label(wheels, "Preview", "", Pad, 0, Inner, 36, 26, AccountsUi.Gold, bold: true, align: TextAnchor.MiddleCenter);
        // The wheels carry no field name of their own; the captions stand beside them.
        AccountsUi.Label(wheels, "AdjectiveCaption", "First word", Pad, 46, 150, 34, 15, AccountsUi.Text);
        var name = AccountsUi.Switcher(wheels, "Adjective", "", Pad, 46, Inner, NicknameWords.Adjectives, 0);
        AccountsUi.Label(wheels, "NounCaption", "Second word", Pad, 88, 150, 34, 15, AccountsUi.Text);
        var noun = AccountsUi.Switcher(wheels, "Noun", "", Pad, 88, Inner, NicknameWords.Nouns, 0);
        var availability = AccountsUi.Label(wheels, "Availability", "", Pad, 130, Inner, 24, 13, AccountsUi.Muted, align: TextAnchor.MiddleCenter);
        var random = AccountsUi.Button(wheels, "Random", "Random", Pad, 174, Inner / 2 - 6, 44, "#2A3348", AccountsUi.Text);
        var confirm = AccountsUi.Button(wheels, "Confirm", "Confirm", Pad + Inner / 2 + 6, 174, Inner / 2 - 6, 44);
        // Sits on the picker's box, not on the wheels body, so hiding that body leaves this
        // component's object active. ChooseNicknameUI below sits on its own tab body and goes
        // inactive with it.
        var creator = box.AddComponent<NicknameCreator>(n =>
        {
            n._nameSwitcher = name;
            n._subnameSwitcher = noun;
            n._availability = availability;
            n._preview = preview;
            n._randomNicknameButton = random;
            n._confirmButton = confirm;
        });

        var typed = AccountsUi.Box(box, "Typed", 0, 124, Width, 240);
        AccountsUi.Label(typed, "Caption", "Your nickname", Pad, 0, Inner, 24, 13, AccountsUi.Muted);
        var fieldBox = AccountsUi.Box(typed, "Field", Pad, 26, Inner, 40);
        AccountsUi.Fill(fieldBox, AccountsUi.Track, 10);
        // Takes the input, at most 20 characters; what the player sees is drawn by the two labels
        // below, which share one position.
        var field = fieldBox.AddComponent<UIInputField>(f => f.CharacterLimit = 20);
        var entered = AccountsUi.Label(fieldBox, "Text", "", 12, 0, Inner - 24, 40, 17, AccountsUi.Text, bold: true);
        var placeholder = AccountsUi.Label(fieldBox, "Placeholder", "Click and type", 12, 0, Inner - 24, 40, 15, AccountsUi.Muted);
        // Copies each change into the visible label and shows the placeholder only for an empty
        // text: "" brings it back, "Ada" hides it. Without this handler typed characters would not
        // reach the label.
        field.OnValueChanged += text =>
        {
            entered.Text = text;
            placeholder.SceneObject.SetActive(text.Length == 0);
        };
        var line = AccountsUi.Box(typed, "Underline", Pad, 68, Inner, 2);
        // The image that Fill returns is kept here because ChooseNicknameUI needs it as its
        // _lineImage.
        var lineImage = AccountsUi.Fill(line, "#8C96AD");
        // Shares its place with the "Available" label below, so both start hidden and at most one
        // should be shown. This one is passed on as a label, since its text varies; the other has
        // a fixed text and is passed only as an object to switch on and off.
        var status = AccountsUi.Label(typed, "Status", "", Pad, 78, Inner, 24, 13, AccountsUi.Muted, align: TextAnchor.MiddleCenter);
        status.SceneObject.SetActive(false);
        var free = AccountsUi.Label(typed, "Available", "This nickname is free", Pad, 78, Inner, 24, 13, "#7CD992", bold: true, align: TextAnchor.MiddleCenter);
        free.SceneObject.SetActive(false);
        var submit = AccountsUi.Button(typed, "Continue", "Take this name", Pad, 174, Inner, 44);
        // Nothing has been typed yet, so there is no name to take; the button goes to
        // ChooseNicknameUI in this disabled state.
        submit.Interactable = false;
        var chooser = typed.AddComponent<ChooseNicknameUI>(c =>
        {
            c._errorMessage = status;
            c._successfulMessage = free.SceneObject;
            c._inputField = field;
            c._continueButton = submit;
            c._lineImage = lineImage;
        });

        // Needs both bodies, so it comes after them. Neither body is hidden in this method, and
        // which one shows is left to this component.
        box.AddComponent<TabSwitcherUI>(t => t._tabs = [new Tab("Wheels", wheelsTab, wheels), new Tab("Typed", typedTab, typed)]);
        box.SetActive(false);
        return (creator, chooser);
    }
}
