using Client.Accounts.Widgets;
using Client.Backend.Methods;
using Runtime.Canvas;
using Runtime.Core;
using Client.Session.Shared;

namespace Client.Accounts.Nickname;

/// <summary>
/// The nickname picker: an adjective wheel and a noun wheel of twenty words each, a random pick and a confirm
/// button. Each turn of a wheel asks, after the debounce pause, whether the name is free and shows the answer; a
/// taken name can still be confirmed, the backend then adds a number to it.
/// </summary>
internal sealed class NicknameCreator : Component
{
    public const string CheckingText = "Checking availability...";
    public const string AvailableText = "This nickname is free";
    public const string TakenText = "This nickname is already taken";

    public UIButton? _randomNicknameButton, _confirmButton;
    public SwitcherUI? _nameSwitcher, _subnameSwitcher;
    public UILabel? _availability, _preview;
    public List<string> _debugNames = [];
    public List<string> _debugSubnames = [];

    /// <summary>Asks whether a name is free; tests replace it.</summary>
    public Func<string, Task<bool>> IsNicknameAvailable = ZibbetGame.IsNicknameAvailable;
    public Random Random = Random.Shared;

    private NicknameAvailabilityCheck? _check;

    public event Action? OnConfirmButtonClicked;

    public string CurrentName => _nameSwitcher?.CurrentValue ?? "";
    public string CurrentSubname => _subnameSwitcher?.CurrentValue ?? "";

    /// <summary>The answer shown for the current pair; null while it is being checked.</summary>
    public bool? Available { get; private set; }

    protected override void Start()
    {
        _check = Own(new NicknameAvailabilityCheck(IsNicknameAvailable));
        Own(Subscription.Of(() => ShowStatus(CheckingText, null), h => _check.OnChecking += h, h => _check.OnChecking -= h));
        Own(Subscription.Of<Action<bool>>(free => ShowStatus(free ? AvailableText : TakenText, free), h => _check.OnResult += h,
            h => _check.OnResult -= h));
        if (_randomNicknameButton is { } random) Own(Subscription.Of<Action>(RandomNickname, h => random.OnClick += h, h => random.OnClick -= h));
        if (_confirmButton is { } confirm)
            Own(Subscription.Of<Action>(() => OnConfirmButtonClicked?.Invoke(), h => confirm.OnClick += h, h => confirm.OnClick -= h));
        foreach (var wheel in new[] { _nameSwitcher, _subnameSwitcher })
            if (wheel is not null) Own(Subscription.Of<Action<int>>(_ => Changed(), h => wheel.OnSwitch += h, h => wheel.OnSwitch -= h));
        Fill(NicknameWords.Adjectives, NicknameWords.Nouns);
        RandomNickname();
    }

    /// <summary>Each wheel jumps to its own uniformly drawn word, so the same pair can come twice in a row.</summary>
    public void RandomNickname()
    {
        if (_nameSwitcher is { } name) name.SetIndex(Random.Next(name.MaxIndex + 1));
        if (_subnameSwitcher is { } noun) noun.SetIndex(Random.Next(noun.MaxIndex + 1));
    }

    /// <summary>A developer's own word lists on the wheels.</summary>
    public void DebugInit() => Fill(_debugNames, _debugSubnames);

    private void Fill(IEnumerable<string> names, IEnumerable<string> subnames)
    {
        _nameSwitcher?.SetValues("", names, 0);
        _subnameSwitcher?.SetValues("", subnames, 0);
    }

    // The backend joins the two words into the name it checks and gives.
    private void Changed()
    {
        var nickname = CurrentName + CurrentSubname;
        if (_preview is { } preview) preview.Text = nickname;
        _check?.OnValueChanged(nickname);
    }

    private void ShowStatus(string text, bool? available)
    {
        Available = available;
        if (_availability is { } label) label.Text = ScreenTexts.Get(text);
    }
}
