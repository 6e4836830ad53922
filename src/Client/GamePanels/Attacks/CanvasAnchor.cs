using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.GamePanels.Attacks;

/// <summary>
/// Lets the attack steps move a canvas element as they move table objects: the element follows a plain anchor
/// object, its anchored position being the anchor's local x and y in <see cref="UnitPixels"/> and its scale the
/// anchor's. The anchor starts where the element stands and goes with it.
/// </summary>
internal sealed class CanvasAnchor : Component
{
    /// <summary>Canvas pixels per table unit.</summary>
    public const float UnitPixels = 100f;

    private RectTransform? _rect;

    public Transform Anchor { get; private set; } = null!;

    public static CanvasAnchor On(SceneObject element)
    {
        var follower = element.AddComponent<CanvasAnchor>();
        follower._rect = element.GetComponent<RectTransform>();
        follower.Anchor = new SceneObject(element.Name + " Anchor").Transform;
        var at = follower._rect?.AnchoredPosition ?? Vector2.Zero;
        follower.Anchor.LocalPosition = new Vector3(at / UnitPixels, 0f);
        follower.Anchor.LocalScale = element.Transform.LocalScale;
        return follower;
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Puts the element where its anchor is now.</summary>
    public void Follow()
    {
        if (_rect == null || !Anchor.SceneObject.IsAlive) return;
        var p = Anchor.LocalPosition;
        _rect.AnchoredPosition = new Vector2(p.X, p.Y) * UnitPixels;
        Transform.LocalScale = Anchor.LocalScale;
    }

    protected override void OnDestroy() => SceneObject.Destroy(Anchor.SceneObject);
}
