/*
 * Tests the nickname field by typing into a real input component and stepping frames until the
 * debounced availability check has answered. Field builds the component with its widgets and a
 * check delegate that records each requested name and answers at once from _free. The pause is 1.5
 * seconds, or 90 frames, so the frame counts in the tests are chosen to fall just before or just
 * after that mark.
 */
using Client.Accounts.Nickname;
using Runtime.Canvas;
using Runtime.Core;
using Xunit;

namespace Client.Tests.Accounts.Nickname;

/// <summary>The free-text nickname field on the manual clock (60 frames a second).</summary>
public sealed class ChooseNicknameUITests : IDisposable
{
    private readonly AccountsWorld _world = new();
    private readonly List<string> _requests = [];
    /// <summary>
    /// Read when a request is made, not when the field is built, so it must be set before the pause
    /// runs out.
    /// </summary>
    private bool _free = true;

    public void Dispose() => _world.Dispose();

    private ChooseNicknameUI Field()
    {
        var obj = new SceneObject("Nickname");
        var status = new SceneObject("Status", obj).AddComponent<UILabel>();
        var mark = new SceneObject("Available", obj);
        var input = new SceneObject("Input", obj).AddComponent<UIInputField>();
        var button = new SceneObject("Continue", obj).AddComponent<UIButton>();
        var line = new SceneObject("Line", obj).AddComponent<UIImage>();
        var field = obj.AddComponent<ChooseNicknameUI>(f =>
        {
            f._errorMessage = status;
            f._successfulMessage = mark;
            f._inputField = input;
            f._continueButton = button;
            f._lineImage = line;
            f.IsNicknameAvailable = name =>
            {
                _requests.Add(name);
                return Task.FromResult(_free);
            };
        });
        // One frame lets the component start and subscribe to the input before any text is set.
        _world.Loop.RunFrames(1);
        return field;
    }

    [Fact]
    public void Four_letters_within_a_second_send_one_request_a_pause_after_the_last()
    {
        var field = Field();
        foreach (var text in new[] { "A", "An", "Ann", "Anna" })
        {
            // Each new text arrives 15 frames after the one before, well inside the pause, so it
            // replaces the pending check.
            field._inputField!.Text = text;
            _world.Loop.RunFrames(15);
        }
        Assert.Equal(ChooseNicknameUI.CheckingText, field._errorMessage!.Text);
        Assert.False(field._continueButton!.Interactable);
        // The last letter is already 15 frames old, so 74 more make 89, one short of the pause.
        // The two frames after that bring it to 91 and release the request.
        _world.Loop.RunFrames(74);
        Assert.Empty(_requests);
        _world.Loop.RunFrames(2);
        Assert.Equal("Anna", Assert.Single(_requests));
    }

    /// <summary>
    /// A free name hides the status line and shows the mark; a taken name does the reverse and
    /// blocks the continue button.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, true, "#8C96AD")]
    [InlineData(false, true, false, false, "#E0626A")]
    public void The_answer_shows_on_the_status_line_the_mark_the_button_and_the_underline(bool free, bool statusShown, bool markShown,
        bool continueEnabled, string lineColor)
    {
        _free = free;
        var field = Field();
        field._inputField!.Text = "Anna";
        // Five frames beyond the pause, enough for the request and its immediate answer to reach
        // the widgets.
        _world.Loop.RunFrames(95);
        Assert.Equal(statusShown, field._errorMessage!.SceneObject.ActiveSelf);
        if (statusShown) Assert.Equal(ChooseNicknameUI.TakenText, field._errorMessage.Text);
        Assert.Equal(markShown, field._successfulMessage!.ActiveSelf);
        Assert.Equal(continueEnabled, field._continueButton!.Interactable);
        Assert.Equal(Runtime.Rendering.Color.FromHex(lineColor), field._lineImage!.Color);
    }

    [Fact]
    public void Clearing_the_field_checks_the_empty_text_and_continue_submits_the_field()
    {
        var field = Field();
        var submitted = new List<string>();
        field.OnSubmit += submitted.Add;
        field._inputField!.Text = "Bo";
        _world.Loop.RunFrames(95);
        field._continueButton!.Click();
        // Clearing comes after the click, so the submitted list holds only "Bo" while the request
        // list also gains the empty text.
        field._inputField.Text = "";
        _world.Loop.RunFrames(95);
        Assert.Equal(["Bo", ""], _requests);
        Assert.Equal(["Bo"], submitted);
    }
}
