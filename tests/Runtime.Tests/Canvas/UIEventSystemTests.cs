/*
 * Checks that moving the selection notifies the old and the new object once each, and that a
 * toggle reports only real changes of its value. Each Handler keeps its own log, so a test reads
 * the calls per object.
 */
using Runtime.Canvas;
using Runtime.Core;

namespace Runtime.Tests.Canvas;

public class UIEventSystemTests : LoopTest
{
    private sealed class Handler : Component, ISelectionHandler
    {
        public List<string> Log { get; } = [];
        public void OnSelect(PointerEventData? eventData) => Log.Add($"select {Name}");
        public void OnDeselect(PointerEventData? eventData) => Log.Add($"deselect {Name}");
    }

    [Fact]
    public void Selecting_deselects_the_previous_object_first_and_reselecting_does_nothing()
    {
        var system = new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        var a = new SceneObject("A").AddComponent<Handler>();
        var b = new SceneObject("B").AddComponent<Handler>();
        system.SetSelectedGameObject(a.SceneObject);
        system.SetSelectedGameObject(b.SceneObject);
        // B is already selected, so this repeat must leave its log at one "select B".
        system.SetSelectedGameObject(b.SceneObject);
        Assert.Equal(["select A", "deselect A"], a.Log);
        Assert.Equal(["select B"], b.Log);
        Assert.Same(b.SceneObject, system.CurrentSelectedObject);
        Assert.Same(system, UIEventSystem.Current);
        system.SetSelectedGameObject(null);
        Assert.Null(system.CurrentSelectedObject);
        Assert.Equal(["select B", "deselect B"], b.Log);
    }

    [Fact]
    public void A_toggle_raises_its_value_only_on_change()
    {
        var toggle = new SceneObject("Toggle").AddComponent<UIToggle>();
        var values = new List<bool>();
        toggle.OnValueChanged += values.Add;
        toggle.IsOn = true;
        toggle.IsOn = true;
        // Returns the toggle to false with no event, which makes the next assignment a real change
        // and the source of the second true.
        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = true;
        Assert.Equal([true, true], values);
    }
}
