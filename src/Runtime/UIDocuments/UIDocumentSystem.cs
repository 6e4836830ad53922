using System.Numerics;
using System.Runtime.CompilerServices;
using Runtime.Core;
using Runtime.Input;
using Runtime.Platform;
using Runtime.Rendering;
using Runtime.Timing;

namespace Runtime.UIDocuments;

/// <summary>Runs every enabled <see cref="UIDocument"/> of a loop: the phase handlers are installed once per loop, the
/// drawing layer once per process.</summary>
internal static class UIDocumentSystem
{
    private static readonly ConditionalWeakTable<GameLoop, object> Installed = new();
    private static readonly Key[] KeysOfInterest =
    [
        Key.Left, Key.Right, Key.Up, Key.Down, Key.Home, Key.End, Key.Backspace, Key.Delete, Key.Enter, Key.Space, Key.Tab, Key.Escape, Key.A, Key.C, Key.V, Key.X,
    ];
    private static IDisposable? _drawLayer;

    public static void Install(GameLoop loop)
    {
        if (Installed.TryGetValue(loop, out _)) return;
        Installed.Add(loop, new object());
        loop.AddPhaseHandler(FramePhase.Update, () => Update(loop));
        loop.AddPhaseHandler(FramePhase.LateUpdate, () => Refresh(loop));
        _drawLayer ??= Renderer.DocumentLayer(DrawAll);
    }

    private static List<UIDocument> Ordered(GameLoop loop)
    {
        if (!ReferenceEquals(GameLoop.CurrentOrNull, loop)) return [];
        return UIDocument.AllDocuments.Where(d => d.IsAlive && d.IsActiveAndEnabled)
            .Select((d, i) => (d, i)).OrderBy(x => x.d.SortingOrder).ThenBy(x => x.i).Select(x => x.d).ToList();
    }

    private static void Update(GameLoop loop)
    {
        var docs = Ordered(loop);
        UIDocument.IsPointerOverAnyDocument = false;
        if (docs.Count == 0) return;
        var now = Time.UnscaledTime * 1000.0;
        // A canvas drawn above the documents (a prompt over the whole screen) takes the pointer from them.
        var pointerTaken = Canvas.CanvasEventSystem.IsPointerOverCanvasAboveDocuments;
        var keys = new List<Key>();
        foreach (var k in KeysOfInterest)
            if (Input.Input.GetKeyDown(k)) keys.Add(k);
        var shift = Input.Input.GetKey(Key.LeftShift) || Input.Input.GetKey(Key.RightShift);
        var control = Input.Input.GetKey(Key.LeftControl) || Input.Input.GetKey(Key.RightControl);
        var fingersTaken = new HashSet<int>();
        for (var i = docs.Count - 1; i >= 0; i--)
        {
            var doc = docs[i];
            var panel = doc.Panel;
            panel.Scale = doc.Scale;
            panel.SetTime(now);
            if (doc.ReceivesInput)
            {
                var pointer = Input.Input.PointerGuiPosition / panel.Scale;
                var hit = !pointerTaken && panel.Pick(pointer) != null;
                var usePointer = hit || (!pointerTaken && panel.CapturedElement != null);
                pointerTaken |= hit;
                var p = usePointer ? pointer : new Vector2(float.NegativeInfinity, float.NegativeInfinity);
                panel.ProcessInput(p, Input.Input.GetButton(PointerButton.Left) && usePointer,
                    Input.Input.GetButtonDown(PointerButton.Left) && usePointer, Input.Input.GetButtonUp(PointerButton.Left),
                    usePointer ? Input.Input.WheelDelta : 0f, panel.FocusedElement != null ? Input.Input.TypedCharacters : [], panel.FocusedElement != null ? keys : [], shift, control);
                // Fingers go to the document under the mouse's document order rules too: the top-most one they hit.
                var touches = Input.Input.Touches.Select(t => (t.Id, t.Position / panel.Scale))
                    .Where(t => !fingersTaken.Contains(t.Id) && (panel.TouchCapture(t.Id) != null || panel.Pick(t.Item2) != null)).ToList();
                panel.ProcessTouches(touches);
                fingersTaken.UnionWith(touches.Select(t => t.Id));
            }
            panel.RunScheduler();
        }
        UIDocument.IsPointerOverAnyDocument = pointerTaken;
    }

    private static void Refresh(GameLoop loop)
    {
        foreach (var doc in Ordered(loop))
        {
            doc.Panel.Scale = doc.Scale;
            doc.Panel.SetTime(Time.UnscaledTime * 1000.0);
            doc.Panel.Refresh(doc.PanelWidth, doc.PanelHeight);
        }
    }

    private static void DrawAll()
    {
        var loop = GameLoop.CurrentOrNull;
        if (loop == null || !AppWindow.IsOpen) return;
        foreach (var doc in Ordered(loop))
        {
            var panel = doc.Panel;
            // Changes made after LateUpdate (other components' late updates) still show this frame.
            panel.Refresh(doc.PanelWidth, doc.PanelHeight);
            UIRenderer.Draw(panel);
        }
    }
}
