using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Geometry;
using Runtime.Input;
using Runtime.Logging;
using Runtime.Physics;
using Runtime.Platform;
using Runtime.Rendering;
using Runtime.Tweens;
using Runtime.UIDocuments;

namespace Client.Presentation.Pointer3D;

/// <summary>
/// The scene's one 3D pointer: each frame it picks the camera under the pointer (by pixel rect and depth),
/// casts a ray from it and sends hover, press, release and drag calls to the <see cref="Interactable3D"/> hit.
/// Cameras carry an interaction weight: a <see cref="CameraInteractionWeight.Passive"/> view only hovers, and a
/// release there only makes the hovered object the UI event system's selected object. Where a 2D panel (a
/// screen-space canvas element that takes hits, a pickable UI-document element) covers the pointer, the ray is not
/// cast, so a press on a panel never also presses the card behind it.
/// </summary>
public sealed class UI3DPointer : Singleton<UI3DPointer>
{
    public enum CameraInteractionWeight
    {
        Full = 0,
        Passive = 1,
    }

    private const float LayoutDuration = 1f;

    private InputAction? _pointActionReference;
    private InputAction? _clickActionReference;
    private InputAction _pointAction = null!;
    private InputAction _clickAction = null!;
    private readonly List<Camera> _cameras = [];
    private Camera? _camera;
    private Camera? _dragCamera;
    private Vector2 _pointerScreenPos;
    private Ray _screenRay;
    private bool _hasScreenRay;
    private PointerEventData? _framePointerEventData;
    private Interactable3D? _lastInteractable;
    private bool _interactableLocked;
    private Vector2 _pointerDownPosition;
    private bool _isDragging;
    private bool _activeCameraAllowsImportantInteractions = true;
    private readonly Dictionary<Camera, CameraInteractionWeight> _cameraInteractionWeights = [];

    /// <summary>Scene setting: the pointer-position action (default: the pointer position).</summary>
    public InputAction? PointAction { get => _pointActionReference; set => _pointActionReference = value; }

    /// <summary>Scene setting: the click action, which must report press and release (default: the left button).</summary>
    public InputAction? ClickAction { get => _clickActionReference; set => _clickActionReference = value; }

    /// <summary>Scene setting: weight of cameras that have no entry yet.</summary>
    public CameraInteractionWeight DefaultInteractionWeight { get; set; } = CameraInteractionWeight.Full;

    public List<Camera> Cameras => _cameras;
    public Interactable3D? LastInteractable => _lastInteractable;
    public bool IsDragging => _isDragging;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        _pointAction = _pointActionReference ?? new InputAction("Point", InputActionType.Value, InputBinding.Pointer);
        _clickAction = _clickActionReference ?? new InputAction("Click", InputActionType.Button, InputBinding.Of(PointerButton.Left));
    }

    protected override void OnEnable()
    {
        if (IsDuplicate) return;
        _clickAction.Enable();
        var click = _clickAction;
        SubscribeWhileEnabled<Action<InputActionContext>>(OnClickPerformed, h => click.Performed += h, h => click.Performed -= h);
    }

    // The click's subscription ends just before this (it is owned while enabled).
    protected override void OnDisable()
    {
        if (IsDuplicate) return;
        _clickAction.Disable();
    }

    protected override void Start()
    {
        if (_cameras.Count == 0) FillWithSceneCameras();
        RebuildWeights();
    }

    /// <summary>Registers a camera before the pointer starts (scene data); later, use <see cref="AddCamera"/>.</summary>
    public void RegisterCamera(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
        if (!_cameraInteractionWeights.ContainsKey(camera)) _cameraInteractionWeights[camera] = DefaultInteractionWeight;
    }

    public void UpdateCamerasList()
    {
        _cameras.Clear();
        FillWithSceneCameras();
        RebuildWeights();
    }

    public void SetCameraInteractionWeight(Camera? camera, CameraInteractionWeight weight)
    {
        if (camera == null) return;
        RegisterCamera(camera);
        _cameraInteractionWeights[camera] = weight;
        if (weight == CameraInteractionWeight.Passive) ForceReleaseInteractionsForCamera(camera);
    }

    public CameraInteractionWeight GetCameraInteractionWeight(Camera? camera)
    {
        if (camera == null) return DefaultInteractionWeight;
        if (_cameraInteractionWeights.TryGetValue(camera, out var weight)) return weight;
        _cameraInteractionWeights[camera] = DefaultInteractionWeight;
        return DefaultInteractionWeight;
    }

    public void SetAllCameraInteractionWeights(CameraInteractionWeight weight)
    {
        DefaultInteractionWeight = weight;
        foreach (var camera in _cameraInteractionWeights.Keys.ToArray())
        {
            if (!camera.IsAlive) _cameraInteractionWeights.Remove(camera);
            else _cameraInteractionWeights[camera] = weight;
        }
    }

    public void SetImportantInteractionsEnabled(Camera? camera, bool enabled) =>
        SetCameraInteractionWeight(camera, enabled ? CameraInteractionWeight.Full : CameraInteractionWeight.Passive);

    public bool AreImportantInteractionsEnabled(Camera? camera) => GetCameraInteractionWeight(camera) == CameraInteractionWeight.Full;

    public void RemoveCamera(Camera? camera)
    {
        if (camera == null) return;
        ForceReleaseInteractionsForCamera(camera);
        if (ReferenceEquals(_dragCamera, camera)) _dragCamera = null;
        if (ReferenceEquals(_camera, camera)) _camera = null;
        _cameras.Remove(camera);
        _cameraInteractionWeights.Remove(camera);
        var active = GetActivePointerCamera();
        _activeCameraAllowsImportantInteractions = active != null && GetCameraInteractionWeight(active) == CameraInteractionWeight.Full;
    }

    /// <summary>
    /// Adds a view's camera below the others. With no camera registered yet it gets depth 0 (there is no last
    /// camera to go below).
    /// </summary>
    public void AddCamera(Camera newCamera)
    {
        ArgumentNullException.ThrowIfNull(newCamera);
        newCamera.SceneObject.SetActive(true);
        newCamera.Depth = _cameras.Count > 0 ? _cameras[^1].Depth - 1f : 0f;
        _cameras.Add(newCamera);
        RebuildWeights();
    }

    public void AdjustCameraLayouts()
    {
        var n = _cameras.Count;
        if (n == 0) return;
        for (var i = 0; i < n; i++)
        {
            var camera = _cameras[i];
            if (!camera.IsAlive) continue;
            TweenViewport(camera, new Rect((float)i / n, 0f, 1f / n, 1f));
        }
    }

    public void ResetCamerasToFullScreen()
    {
        foreach (var camera in _cameras)
            if (camera.IsAlive) TweenViewport(camera, new Rect(0f, 0f, 1f, 1f));
    }

    public Vector2 GetPointerPosition() => _pointerScreenPos;

    public Ray GetScreenRay() => _screenRay;

    /// <summary>The z distance (not the straight-line distance) from the active pointer camera to <paramref name="position"/>.</summary>
    public float GetDistanceFromCamera(Vector3 position)
    {
        var camera = GetActivePointerCamera();
        return camera == null ? 0f : MathF.Abs(camera.Transform.Position.Z - position.Z);
    }

    public Camera? GetActivePointerCamera() => _isDragging && _dragCamera is { IsAlive: true } ? _dragCamera : _camera;

    public bool TryGetActivePointerCamera(out Camera? camera)
    {
        camera = GetActivePointerCamera();
        return camera != null;
    }

    protected override void Update()
    {
        if (!AnyCameraActive()) return;
        ProcessPointOnScreen();

        if (_activeCameraAllowsImportantInteractions && _lastInteractable != null && !_interactableLocked
            && _clickAction.ReadFloat() != 0f && _pointerDownPosition.LengthSquared() >= 1e-10f)
        {
            if (Vector2.Distance(_pointerDownPosition, _pointerScreenPos) > InputSystem3D.DragThreshold)
            {
                if (_lastInteractable.Draggable is { IsActiveAndEnabled: true }) StartDrag();
                else _pointerDownPosition = Vector2.Zero;
            }
        }

        if (_isDragging && _activeCameraAllowsImportantInteractions && _clickAction.ReadFloat() != 0f)
            _lastInteractable?.OnDrag(_framePointerEventData!);
    }

    private bool AnyCameraActive()
    {
        foreach (var camera in _cameras)
            if (camera.IsAlive && camera.SceneObject.ActiveInHierarchy) return true;
        return false;
    }

    private Camera? ChooseCamera(Vector2 point)
    {
        Camera? best = null;
        var bestDepth = float.NegativeInfinity;
        foreach (var camera in _cameras)
        {
            if (!camera.IsAlive || !camera.Enabled) continue;
            if (camera.PixelRect.Contains(point) && camera.Depth > bestDepth)
            {
                best = camera;
                bestDepth = camera.Depth;
            }
        }
        return best ?? Camera.Main;
    }

    private void ProcessPointOnScreen()
    {
        _pointerScreenPos = _pointAction.ReadVector2();
        _camera = ChooseCamera(_pointerScreenPos);

        var active = GetActivePointerCamera();
        if (active != null)
        {
            _activeCameraAllowsImportantInteractions = GetCameraInteractionWeight(active) == CameraInteractionWeight.Full;
            _screenRay = active.ScreenPointToRay(_pointerScreenPos);
            _hasScreenRay = true;
        }
        else
        {
            _activeCameraAllowsImportantInteractions = false;
        }

        _framePointerEventData = new PointerEventData(UIEventSystem.Current) { Position = _pointerScreenPos };
        if (_interactableLocked) return;

        // With no camera at all the ray of the last camera is cast again (the pointer keeps its last view). A 2D
        // panel over the table takes the pointer: what lies behind it is neither hovered nor pressed.
        if (_hasScreenRay && !IsOverPanel(_pointerScreenPos))
        {
            var found = TopInteractable(_screenRay);
            if (found != null)
            {
                if (ReferenceEquals(found, _lastInteractable)) return;
                if (_lastInteractable is { IsAlive: true }) _lastInteractable.OnPointerExit(_framePointerEventData);
                _lastInteractable = found;
                found.OnPointerEnter(_framePointerEventData);
                return;
            }
        }
        if (_lastInteractable != null)
        {
            if (_lastInteractable.IsAlive) _lastInteractable.OnPointerExit(_framePointerEventData);
            _lastInteractable = null;
        }
    }

    /// <summary>A raycast-blocking element of a screen-space canvas, or a pickable element of a UI document, is
    /// under the screen point (pixels, origin bottom-left). Asked afresh: a tap may land where the pointer was not.</summary>
    private static bool IsOverPanel(Vector2 screenPoint) =>
        CanvasEventSystem.TopMost(screenPoint) != null || UIDocument.IsPointOverAnyDocument(Screen.ToGui(screenPoint));

    private readonly List<RaycastHit> _hits = [];

    /// <summary>
    /// The interactable the pointer is over: the nearest hit's, unless an interactable farther along the ray is drawn
    /// over it (a higher <see cref="Interactable3D.DrawOrder"/>); nothing when the nearest hit is not interactable.
    /// </summary>
    private Interactable3D? TopInteractable(Ray ray)
    {
        Physics.RaycastAll(ray, _hits);
        Interactable3D? top = null;
        foreach (var hit in _hits)
        {
            if (FindInteractable(hit.Collider) is not { } found) break;
            if (top is null || found.DrawOrder > top.DrawOrder) top = found;
        }
        return top;
    }

    private static Interactable3D? FindInteractable(Collider collider) =>
        collider.AttachedRigidbody is { } body ? body.GetComponent<Interactable3D>() : collider.GetComponent<Interactable3D>();

    private void StartDrag()
    {
        _lastInteractable!.OnBeginDrag(_framePointerEventData!);
        _dragCamera = _camera;
        _isDragging = true;
        _interactableLocked = true;
    }

    private void EndDrag()
    {
        _lastInteractable?.OnEndDrag(_framePointerEventData!);
        _dragCamera = null;
        _isDragging = false;
        _interactableLocked = false;
        _pointerDownPosition = Vector2.Zero;
    }

    private void OnClickPerformed(InputActionContext context)
    {
        if (!IsAlive) return;
        ProcessPointOnScreen();
        var data = _framePointerEventData!;
        if (!context.ReadValueAsButton())
        {
            if (_lastInteractable != null)
            {
                if (GetCameraInteractionWeight(GetActivePointerCamera()) != CameraInteractionWeight.Full)
                {
                    _lastInteractable.CheckSelect();
                }
                else
                {
                    _lastInteractable.OnPointerUp(data);
                    if (_isDragging) EndDrag();
                }
            }
            _pointAction.ResetState();
            return;
        }
        if (_lastInteractable != null && GetCameraInteractionWeight(GetActivePointerCamera()) == CameraInteractionWeight.Full)
        {
            _lastInteractable.OnPointerDown(data);
            _pointerDownPosition = _pointerScreenPos;
        }
    }

    private void ForceReleaseInteractionsForCamera(Camera camera)
    {
        if (_isDragging && ReferenceEquals(_dragCamera, camera) && _lastInteractable != null && _framePointerEventData != null)
            EndDrag();
        if (ReferenceEquals(_camera, camera) && _lastInteractable != null)
        {
            if (_framePointerEventData != null && _lastInteractable.IsAlive) _lastInteractable.OnPointerExit(_framePointerEventData);
            _lastInteractable = null;
            _pointerDownPosition = Vector2.Zero;
        }
    }

    private void FillWithSceneCameras()
    {
        foreach (var camera in Camera.AllCameras)
            if (camera.IsAlive && camera.Enabled && !_cameras.Contains(camera)) _cameras.Add(camera);
    }

    private void RebuildWeights()
    {
        foreach (var camera in _cameras.ToArray())
        {
            if (!camera.IsAlive) _cameras.Remove(camera);
            else RegisterCamera(camera);
        }
        foreach (var camera in _cameraInteractionWeights.Keys.ToArray())
            if (!camera.IsAlive || !_cameras.Contains(camera)) _cameraInteractionWeights.Remove(camera);
    }

    private static void TweenViewport(Camera camera, Rect target) =>
        TweenManager.Default
            .To(() => camera.Viewport, v => camera.Viewport = v, target, LayoutDuration)
            .SetEase(Ease.OutQuart)
            .SetTarget(camera)
            .SetOwner(camera.SceneObject);
}
