using System.Collections;
using Runtime.Core;
using Runtime.Routines;

namespace Client.Presentation.Widgets;

/// <summary>
/// Shows its object while a sliding panel is closed (or, with <see cref="_enableWithOpen"/>, while it is open);
/// on opening it waits a fraction of the slide so the object appears as the panel arrives.
/// </summary>
internal sealed class ToggleWithSlidingPanel : Component
{
    public SlidingPanel? _slidingPanel;
    public float _delayDivider = 2f;
    public bool _enableWithOpen;
    private Routine? _pending;

    protected override void Start()
    {
        if (_slidingPanel == null) return;
        SceneObject.SetActive(_enableWithOpen == _slidingPanel.Opened);
        var panel = _slidingPanel;
        Subscribe<Action<bool>>(OnPanelChanged, h => panel.OnChangeState += h, h => panel.OnChangeState -= h);
    }

    private void OnPanelChanged(bool opened)
    {
        if (!opened)
        {
            StopPending();
            SceneObject.SetActive(!_enableWithOpen);
            return;
        }
        if (_delayDivider <= 0f || _slidingPanel == null)
        {
            SceneObject.SetActive(_enableWithOpen);
            return;
        }
        // The wait runs on the panel: this object may be inactive and its own routines cannot run.
        StopPending();
        _pending = _slidingPanel.StartRoutine(ShowAfter(_slidingPanel.AnimationTime / _delayDivider));
    }

    private IEnumerator ShowAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        _pending = null;
        if (IsAlive) SceneObject.SetActive(_enableWithOpen);
    }

    private void StopPending()
    {
        if (_pending == null) return;
        _slidingPanel?.StopRoutine(_pending);
        _pending = null;
    }
}
