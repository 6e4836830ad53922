using System.Numerics;
using Client.Tests.Scenes;
using Runtime.UIDocuments;

namespace Client.Tests.Content;

/// <summary>Aims the scene fixture's real pointer at elements of UI documents, letting the documents' own picking decide.</summary>
internal static class DocumentAim
{
    /// <summary>
    /// Where a click on <paramref name="element"/> lands (GUI points): the first point of its rectangle (centre first, then
    /// a grid over it) where the top-most document that picks anything picks the element or one of its children. Fails,
    /// naming what is on top, when nothing of it can be hit.
    /// </summary>
    public static Vector2 AimAt(VisualElement element)
    {
        var doc = UIDocument.AllDocuments.FirstOrDefault(d => ReferenceEquals(d.Panel, element.Panel))
            ?? throw new Xunit.Sdk.XunitException($"[DocumentAim] {element} is in no document");
        var bound = element.TransformedWorldBound;
        string? blocker = null;
        var ordered = UIDocument.AllDocuments.Where(d => d.IsActiveAndEnabled && d.ReceivesInput).OrderByDescending(d => d.SortingOrder).ToList();
        for (var y = 0; y <= 4; y++)
        for (var x = 0; x <= 4; x++)
        {
            var panelPoint = bound.Position + new Vector2(bound.Width * (0.5f + (x % 2 == 0 ? x / 2 : -(x + 1) / 2) * 0.2f),
                bound.Height * (0.5f + (y % 2 == 0 ? y / 2 : -(y + 1) / 2) * 0.2f));
            var gui = panelPoint * doc.Scale;
            foreach (var d in ordered)
            {
                var hit = d.Panel.Pick(gui / d.Scale);
                if (hit == null) continue;
                if (ReferenceEquals(d, doc) && IsSelfOrBelow(hit, element)) return gui;
                blocker ??= hit.ToString();
                break;
            }
        }
        throw new Xunit.Sdk.XunitException($"[DocumentAim] {element} at {bound} cannot be hit: {blocker ?? "nothing"} is on top");
    }

    public static void Click(this SceneFixture app, VisualElement element, int holdFrames = 2) => app.ClickAt(AimAt(element), holdFrames);

    private static bool IsSelfOrBelow(VisualElement hit, VisualElement target)
    {
        for (var e = hit; e != null; e = e.Parent)
            if (ReferenceEquals(e, target)) return true;
        return false;
    }
}
