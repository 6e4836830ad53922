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

    // Kept between frames so a frame's passes allocate nothing; one list per pass, since a pass may run while
    // another pass's list is still being walked (a document's input handler drawing, a refresh from a handler).
    private static readonly List<UIDocument> UpdateOrder = [];
    private static readonly List<UIDocument> RefreshOrder = [];
    private static readonly List<UIDocument> DrawOrder = [];
    private static readonly List<Key> KeysDown = [];
    private static readonly HashSet<int> FingersTaken = [];
    private static readonly List<(int Id, Vector2 Position)> Fingers = [];

    /// <summary>The loop's enabled documents by sorting order, equal orders in registration order, into <paramref name="into"/>.</summary>
    private static List<UIDocument> Ordered(GameLoop loop, List<UIDocument> into)
    {
        into.Clear();
        if (!ReferenceEquals(GameLoop.CurrentOrNull, loop)) return into;
        var all = UIDocument.AllDocuments;
        for (var i = 0; i < all.Count; i++)
        {
            var doc = all[i];
            if (!doc.IsAlive || !doc.IsActiveAndEnabled) continue;
            // Insertion keeps the sort stable: a document goes after every one of a lower or equal order.
            var at = into.Count;
            while (at > 0 && into[at - 1].SortingOrder > doc.SortingOrder) at--;
            into.Insert(at, doc);
        }
        return into;
    }

    private static void Update(GameLoop loop)
    {
        var docs = Ordered(loop, UpdateOrder);
        UIDocument.IsPointerOverAnyDocument = false;
        if (docs.Count == 0) return;
        var now = Time.UnscaledTime * 1000.0;
        // A canvas drawn above the documents (a prompt over the whole screen) takes the pointer from them.
        var pointerTaken = Canvas.CanvasEventSystem.IsPointerOverCanvasAboveDocuments;
        var keys = KeysDown;
        keys.Clear();
        foreach (var k in KeysOfInterest)
            if (Input.Input.GetKeyDown(k)) keys.Add(k);
        var shift = Input.Input.GetKey(Key.LeftShift) || Input.Input.GetKey(Key.RightShift);
        var control = Input.Input.GetKey(Key.LeftControl) || Input.Input.GetKey(Key.RightControl);
        var fingersTaken = FingersTaken;
        fingersTaken.Clear();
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
                var touches = Fingers;
                touches.Clear();
                foreach (var touch in Input.Input.Touches)
                {
                    var position = touch.Position / panel.Scale;
                    if (!fingersTaken.Contains(touch.Id) && (panel.TouchCapture(touch.Id) != null || panel.Pick(position) != null))
                        touches.Add((touch.Id, position));
                }
                panel.ProcessTouches(touches);
                foreach (var (id, _) in touches) fingersTaken.Add(id);
            }
            panel.RunScheduler();
        }
        UIDocument.IsPointerOverAnyDocument = pointerTaken;
    }

    private static void Refresh(GameLoop loop)
    {
        foreach (var doc in Ordered(loop, RefreshOrder))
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
        foreach (var doc in Ordered(loop, DrawOrder))
        {
            var panel = doc.Panel;
            // Changes made after LateUpdate (other components' late updates) still show this frame.
            panel.Refresh(doc.PanelWidth, doc.PanelHeight);
            UIRenderer.Draw(panel);
        }
    }
}
