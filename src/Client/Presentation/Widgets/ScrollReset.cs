using System.Collections;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.Presentation.Widgets;

/// <summary>Puts a scroll view back at its top-left one frame after it starts (after its content was built).</summary>
internal sealed class ScrollReset : Component
{
    public UIScrollRect? scrollRect;

    protected override void Start()
    {
        scrollRect ??= GetComponent<UIScrollRect>();
        StartRoutine(ResetNextFrame());
    }

    private IEnumerator ResetNextFrame()
    {
        yield return null;
        if (scrollRect == null) yield break;
        scrollRect.VerticalNormalizedPosition = 1f;
        scrollRect.HorizontalNormalizedPosition = 0f;
    }
}
