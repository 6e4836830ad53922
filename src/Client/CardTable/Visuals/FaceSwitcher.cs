using System.Numerics;
using Client.CardTable.Cards;
using Runtime.Core;
using Runtime.Rendering;

namespace Client.CardTable.Visuals;

/// <summary>
/// One face set of a card: its front and back renderers, and which side is shown. Every frame the side turned towards
/// the game view's camera is active (the front when the switcher's face axis, local +Z here, points towards it).
/// </summary>
public sealed class FaceSwitcher : Component
{
    public CardBase? _cardBase;
    public MeshRenderer? meshRenderer;
    public MeshRenderer? backMeshRenderer;
    public SceneObject? frontSide;
    public SceneObject? backSide;
    private Camera? _camera;

    /// <summary>The front renderer's own material copy.</summary>
    public Material? Material => meshRenderer?.MaterialInstance;

    /// <summary>The back renderer's own material copy.</summary>
    public Material? BackMaterial => backMeshRenderer?.MaterialInstance;

    protected override void Start() => _camera = _cardBase?.BlockSessionContext?.Camera ?? Camera.Main;

    protected override void Update()
    {
        if (_camera is not { IsAlive: true }) return;
        var toCamera = _camera.Transform.Position - Transform.Position;
        var direction = toCamera.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(toCamera);
        var front = Vector3.Dot(Transform.TransformDirection(Vector3.UnitZ), direction) > 0f;
        if (frontSide != null && frontSide.ActiveSelf != front) frontSide.SetActive(front);
        if (backSide != null && backSide.ActiveSelf == front) backSide.SetActive(!front);
    }
}
