/*
 * Drives input actions from a scripted source and checks what they report after each poll. The
 * input state is static, so the constructor resets it and installs this test's own source, and
 * Dispose resets it again and takes the source out; the shared collection keeps other tests from
 * running meanwhile. Each test changes the source first and then calls Poll, which makes the
 * change visible to actions, key queries and the button log.
 */
using System.Numerics;
using Runtime.Input;

namespace Runtime.Tests.Input;

[Collection(GameLoopCollection.Name)]
public class InputActionTests : IDisposable
{
    private readonly ScriptedInputSource _source = new();

    public InputActionTests()
    {
        Runtime.Input.Input.Reset();
        Runtime.Input.Input.Source = _source;
    }

    public void Dispose()
    {
        Runtime.Input.Input.Reset();
        Runtime.Input.Input.Source = null;
    }

    [Fact]
    public void Click_action_reports_press_and_release_once_each()
    {
        var click = new InputAction("Click", InputActionType.Button, InputBinding.Of(PointerButton.Left));
        var seen = new List<bool>();
        click.Performed += ctx => seen.Add(ctx.ReadValueAsButton());
        click.Enable();

        _source.SetButton(PointerButton.Left, true);
        Runtime.Input.Input.Poll();
        Assert.True(click.WasPressedThisFrame());
        // With the button still held, a second poll ends the press edge: IsPressed stays true,
        // WasPressedThisFrame turns false and Performed is not raised again.
        Runtime.Input.Input.Poll();
        Assert.True(click.IsPressed());
        Assert.False(click.WasPressedThisFrame());
        _source.SetButton(PointerButton.Left, false);
        Runtime.Input.Input.Poll();

        Assert.Equal([true, false], seen);
        Assert.True(click.WasReleasedThisFrame());
    }

    [Fact]
    public void Pointer_position_is_read_in_screen_points_with_y_up()
    {
        var point = new InputAction("Point", InputActionType.Value, InputBinding.Pointer);
        point.Enable();
        _source.PointerPosition = new Vector2(30, 20); // GUI: 20 px below the top edge
        Runtime.Input.Input.Poll();
        // The source counts y down from the top edge and the action counts it up from the bottom,
        // so 20 becomes Height - 20 while x stays 30.
        Assert.Equal(new Vector2(30, Runtime.Platform.Screen.Height - 20), point.ReadVector2());
    }

    [Fact]
    public void Disabled_action_raises_nothing()
    {
        var jump = new InputAction("Jump", InputActionType.Button, InputBinding.Of(Key.Space));
        var count = 0;
        jump.Performed += _ => count++;
        jump.Enable();
        jump.Disable();
        _source.SetKey(Key.Space, true);
        Runtime.Input.Input.Poll();
        Assert.Equal(0, count);
        // The key still reads as pressed, so the poll did see it and only the action kept silent.
        Assert.True(Runtime.Input.Input.GetKeyDown(Key.Space));
    }

    [Fact]
    public void Reported_buttons_log_each_press_and_release_once_with_the_pointer()
    {
        using var capture = Runtime.Logging.LogCapture.Start();
        Runtime.Input.Input.ReportButtons = true;
        try
        {
            _source.PointerPosition = new Vector2(53, 634);
            Runtime.Input.Input.Poll();
            _source.SetButton(PointerButton.Left, true);
            Runtime.Input.Input.Poll();
            Runtime.Input.Input.Poll();
            _source.SetButton(PointerButton.Left, false);
            Runtime.Input.Input.Poll();
        }
        finally
        {
            Runtime.Input.Input.ReportButtons = false;
        }
        // Reporting is off by now, so this press must add no third line to the capture.
        _source.SetButton(PointerButton.Right, true);
        Runtime.Input.Input.Poll();

        Assert.Equal(["[Input] Left down at 53,634", "[Input] Left up at 53,634"], capture.Lines.Where(l => l.StartsWith("[Input]", StringComparison.Ordinal)));
    }
}
