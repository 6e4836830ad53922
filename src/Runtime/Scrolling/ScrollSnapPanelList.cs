using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Input;

namespace Runtime.Scrolling;

/// <summary>
/// An endless vertical list of an odd number of panels (child transforms it owns) that scrolls by drag, swipe
/// inertia or a velocity set from code, and snaps to the panel closest to the centre. The scroll offset is kept in
/// list pixels: a positive offset (or velocity) moves the panels down, bringing panels of higher index to the
/// centre. Panels wrap around, so the list never ends; the index of the centred panel goes 0..count−1 and on.
/// Pointer input counts only inside <see cref="PointerArea"/> and while no <see cref="CanvasGroup"/> of the object
/// or its parents refuses rays. Main thread; moves the panels in Update.
/// </summary>
public sealed class ScrollSnapPanelList : Component
{
    private Transform[] _panels = [];
    private float _offset;
    private Vector2 _velocity;
    private bool _pressed;
    private bool _dragged;
    private float _lastPointerY;
    private float _dragVelocity;

    /// <summary>Number of panels; an even number is raised by one at set-up.</summary>
    public int PanelCount { get; set; } = 9;

    /// <summary>List pixels from one panel to the next.</summary>
    public float PanelSize { get; set; } = 100f;

    /// <summary>World distance from one panel to the next, along the object's up axis.</summary>
    public float PanelSpacing { get; set; } = 1f;

    /// <summary>List pixels moved per GUI point dragged.</summary>
    public float DragScale { get; set; } = 1f;

    /// <summary>How fast the offset eases to the nearest panel (per second).</summary>
    public float SnapSpeed { get; set; } = 10f;

    /// <summary>A released drag keeps its speed and slows down; off: it snaps at once.</summary>
    public bool UseSwipeGestures { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second of free motion.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Below this speed (list pixels per second) the list snaps.</summary>
    public float SnapVelocityThreshold { get; set; } = 60f;

    /// <summary>GUI-point test of where the pointer counts as over the list; null: the whole window.</summary>
    public Func<Vector2, bool>? PointerArea { get; set; }

    public IReadOnlyList<Transform> Panels => _panels;

    /// <summary>Scroll offset in list pixels.</summary>
    public float Offset
    {
        get => _offset;
        set => _offset = value;
    }

    /// <summary>Free-motion velocity in list pixels per second (y is used).</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Index of the panel closest to the centre.</summary>
    public int CurrentPanel => Wrap((int)MathF.Round(_offset / PanelSize));

    public bool IsPressed => _pressed;

    public bool IsPointerOver { get; private set; }

    /// <summary>Whether the pointer is over the list now, read afresh: input handlers run before this frame's update
    /// has refreshed <see cref="IsPointerOver"/>, so a pointer that moved onto the list in this very frame counts.</summary>
    public bool PointerIsOverNow() => CanvasGroup.RaysReach(SceneObject) && (PointerArea?.Invoke(Input.Input.PointerGuiPosition) ?? true);

    /// <summary>The list rests on a panel: not pressed, not moving, snapped.</summary>
    public bool PanelSelected { get; private set; }

    /// <summary>Raised when the pointer is let go after a press on the list.</summary>
    public event Action? OnPointerUpEvent;

    /// <summary>Raised when a drag ends, by release or by <see cref="OnEndDrag"/>.</summary>
    public event Action? OnEndDragEvent;

    /// <summary>Creates the panels (children named "Panel (i)") and lays them out; safe to call again.</summary>
    public void Setup()
    {
        if (PanelCount < 1) PanelCount = 1;
        if (PanelCount % 2 == 0) PanelCount++;
        if (_panels.Length == PanelCount) return;
        foreach (var p in _panels) SceneObject.Destroy(p.SceneObject);
        _panels = new Transform[PanelCount];
        for (var i = 0; i < PanelCount; i++) _panels[i] = new SceneObject($"Panel ({i})", SceneObject).Transform;
        Layout();
    }

    /// <summary>Ends a press as if the pointer was let go.</summary>
    public void OnPointerUp()
    {
        if (!_pressed) return;
        _pressed = false;
        OnPointerUpEvent?.Invoke();
    }

    /// <summary>Ends a drag in progress; the list then snaps.</summary>
    public void OnEndDrag()
    {
        if (!_dragged) return;
        _dragged = false;
        _velocity = UseSwipeGestures ? new Vector2(0f, _dragVelocity) : Vector2.Zero;
        OnEndDragEvent?.Invoke();
    }

    /// <summary>World position of panel <paramref name="index"/> where it stands now.</summary>
    public Vector3 PanelPosition(int index) => _panels[index].Position;

    protected override void Awake() => Setup();

    protected override void Update()
    {
        Step(Runtime.Timing.Time.DeltaTime);
        Layout();
    }

    /// <summary>One frame of input and motion (public for frame-stepped tests of the motion alone).</summary>
    public void Step(float dt)
    {
        ReadPointer(dt);
        if (_pressed)
        {
            PanelSelected = false;
            return;
        }
        if (MathF.Abs(_velocity.Y) > SnapVelocityThreshold)
        {
            _offset += _velocity.Y * dt;
            _velocity.Y *= MathF.Pow(DecelerationRate, dt);
            PanelSelected = false;
            return;
        }
        _velocity = Vector2.Zero;
        var target = MathF.Round(_offset / PanelSize) * PanelSize;
        var gap = target - _offset;
        if (MathF.Abs(gap) < 0.5f)
        {
            _offset = target;
            PanelSelected = true;
            return;
        }
        _offset += gap * Math.Clamp(SnapSpeed * dt, 0f, 1f);
        PanelSelected = false;
    }

    private void ReadPointer(float dt)
    {
        var pointer = Input.Input.PointerGuiPosition;
        IsPointerOver = PointerIsOverNow();
        if (!_pressed)
        {
            if (IsPointerOver && Input.Input.GetButtonDown(PointerButton.Left))
            {
                _pressed = true;
                _dragged = false;
                _lastPointerY = pointer.Y;
                _dragVelocity = 0f;
                _velocity = Vector2.Zero;
            }
            return;
        }
        if (!Input.Input.GetButton(PointerButton.Left))
        {
            OnEndDrag();
            OnPointerUp();
            return;
        }
        var moved = (pointer.Y - _lastPointerY) * DragScale;
        _lastPointerY = pointer.Y;
        if (moved != 0f) _dragged = true;
        _offset += moved;
        if (dt > 0f) _dragVelocity = moved / dt;
    }

    private void Layout()
    {
        var half = PanelCount / 2;
        var shift = _offset / PanelSize;
        for (var i = 0; i < _panels.Length; i++)
        {
            // Distance of panel i from the centre in panels, wrapped into −half..half.
            var d = i - shift;
            d -= MathF.Floor((d + half + 0.5f) / PanelCount) * PanelCount;
            _panels[i].LocalPosition = new Vector3(0f, d * PanelSpacing, 0f);
        }
    }

    private int Wrap(int index) => ((index % PanelCount) + PanelCount) % PanelCount;
}
