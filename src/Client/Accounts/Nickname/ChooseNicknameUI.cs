using Client.Backend.Methods;
using Runtime.Canvas;
using Runtime.Core;
using Color = Runtime.Rendering.Color;
using Client.Session.Shared;

namespace Client.Accounts.Nickname;

/// <summary>
/// The free-text nickname field: each edit is checked with the backend after the debounce pause, the status line and
/// the underline show the answer, and the continue button submits only a name found free. Only the latest edit's
/// answer reaches the screen. On a desktop there is no on-screen keyboard to move above, so the field stays put.
/// </summary>
internal sealed class ChooseNicknameUI : Component
{
    public const string CheckingText = "Checking availability...";
    public const string TakenText = "This nickname is already taken";

    public UILabel? _errorMessage;
    public SceneObject? _successfulMessage;
    public UIInputField? _inputField;
    public UIButton? _continueButton;
    public UIImage? _lineImage;
    public Color _defaultLineColor = Color.FromHex("#8C96AD");
    public Color _errorLineColor = Color.FromHex("#E0626A");
    public bool isError = true;

    /// <summary>Asks whether a name is free; tests replace it.</summary>
    public Func<string, Task<bool>> IsNicknameAvailable = ZibbetGame.IsNicknameAvailable;

    private NicknameAvailabilityCheck? _check;

    public event Action<string>? OnSubmit;
    public event Action<string>? OnNicknameChanged;

    protected override void Start()
    {
        _check = Own(new NicknameAvailabilityCheck(IsNicknameAvailable));
        Own(Subscription.Of(() =>
        {
            SetChecking(CheckingText);
            SetSubmitEnabled(false);
        }, h => _check.OnChecking += h, h => _check.OnChecking -= h));
        Own(Subscription.Of<Action<bool>>(UpdateUI, h => _check.OnResult += h, h => _check.OnResult -= h));
        if (_inputField is { } field) Own(Subscription.Of<Action<string>>(OnValueChanged, h => field.OnValueChanged += h, h => field.OnValueChanged -= h));
        if (_continueButton is { } button)
            Own(Subscription.Of<Action>(() => OnSubmit?.Invoke(_inputField?.Text ?? ""), h => button.OnClick += h, h => button.OnClick -= h));
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    private void OnValueChanged(string text)
    {
        OnNicknameChanged?.Invoke(text);
        _check?.OnValueChanged(text);
    }

    public void SetSubmitEnabled(bool enabled)
    {
        if (_continueButton is not null) _continueButton.Interactable = enabled;
    }

    public void SetChecking(string message)
    {
        isError = false;
        if (_errorMessage is { } status)
        {
            status.Text = ScreenTexts.Translate(message);
            status.Color = _defaultLineColor;
            status.SceneObject.SetActive(true);
        }
        if (_lineImage is not null) _lineImage.Color = _defaultLineColor;
        _successfulMessage?.SetActive(false);
    }

    public void UpdateUI(bool usernameAvailable)
    {
        isError = !usernameAvailable;
        if (_errorMessage is { } status)
        {
            status.Text = usernameAvailable ? status.Text : ScreenTexts.Get(TakenText);
            status.SceneObject.SetActive(!usernameAvailable);
        }
        _successfulMessage?.SetActive(usernameAvailable);
        SetSubmitEnabled(usernameAvailable);
        if (_lineImage is not null) _lineImage.Color = usernameAvailable ? _defaultLineColor : _errorLineColor;
    }
}
