/*
 * Start wires each tab's button to ActivateTab and opens the first tab. ActivateTab then shows one
 * panel, hides the others and records the index; ActivateTabByName only looks up the position for
 * it.
 */
using Runtime.Core;

namespace Client.Accounts.Widgets;

/// <summary>A row of tab buttons that shows one panel at a time; the open tab's button is disabled.</summary>
public sealed class TabSwitcherUI : Component
{
    public List<Tab> _tabs { get; set; } = [];

    /// <summary>
    /// Stays -1 until a tab is first activated.
    /// </summary>
    public int _currentIndex { get; private set; } = -1;

    protected override void Start()
    {
        for (var i = 0; i < _tabs.Count; i++)
        {
            // A copy per pass: the lambdas would otherwise share i, which ends at _tabs.Count.
            var index = i;
            if (_tabs[i].Button is { } button)
                Own(Subscription.Of<Action>(() => ActivateTab(index), h => button.OnClick += h, h => button.OnClick -= h));
        }
        if (_tabs.Count > 0) ActivateTab(0);
    }

    public void ActivateTab(int index)
    {
        if (index < 0 || index >= _tabs.Count) return;
        for (var i = 0; i < _tabs.Count; i++)
        {
            _tabs[i].Panel?.SetActive(i == index);
            if (_tabs[i].Button is { } button) button.Interactable = i != index;
        }
        _currentIndex = index;
    }

    public void ActivateTabByName(string tabName)
    {
        var index = _tabs.FindIndex(t => t.Name == tabName);
        if (index >= 0) ActivateTab(index);
    }
}
