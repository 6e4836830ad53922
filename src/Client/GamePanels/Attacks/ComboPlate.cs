/*
 * Lets attack steps move a canvas plate in table units by handing out a separate anchor object as
 * its transform. CanvasAnchor copies the anchor's position and scale onto the plate in each
 * LateUpdate, while content and opacity calls go straight to the plate.
 */
using System.Collections;
using System.Numerics;
using Client.Backend.Records;
using Client.GamePanels.Combat;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.GamePanels.Attacks;

/// <summary>The combination plate of the combat pieces as the attack steps use it: positions in table units.</summary>
internal sealed class ComboPlate : IComboPlate
{
    private readonly ComboAnimation _plate;
    private readonly CanvasAnchor _anchor;

    public ComboPlate(ComboAnimation plate)
    {
        _plate = plate;
        // Reuses an existing follower, since a second one would write the same position and scale
        // from another anchor.
        _anchor = plate.SceneObject.GetComponent<CanvasAnchor>() ?? CanvasAnchor.On(plate.SceneObject);
    }

    public ComboAnimation Plate => _plate;

    /// <summary>Room kept free at the top of the view for the menu button (canvas units).</summary>
    public const float TopMargin = 44f;

    /// <summary>
    /// Rotation set here doesn't reach the plate, as Follow copies only position and scale.
    /// </summary>
    public Transform Transform => _anchor.Anchor;

    public Vector2 Size => ComboAnimationTemplate.Size / CanvasAnchor.UnitPixels;

    public float Top
    {
        get
        {
            var parent = _plate.SceneObject.Parent;
            var room = parent?.GetComponent<RectTransform>()?.Rect ?? parent?.GetComponent<Canvas>()?.CanvasRect;
            // For a room 800 high, (400 - 44) / 100 = 3.56, less half the plate's height; an
            // unknown room sets no limit.
            return room is { } r ? (r.Height / 2f - TopMargin) / CanvasAnchor.UnitPixels - Size.Y / 2f : float.MaxValue;
        }
    }

    public IEnumerator AnimCoroutine(Combination combination, float multFrom, float multTo) =>
        _plate.AnimCoroutine(combination, multFrom, multTo);

    public void Init(Combination combination, float multValue, bool checkChainStatus) =>
        _plate.Init(combination, multValue, checkChainStatus);

    public void SetOpacity(float opacity)
    {
        if (_plate.CanvasGroup != null) _plate.CanvasGroup.Alpha = opacity;
    }

    public IComboPlate CreateCopy(Vector3 position)
    {
        var parent = _plate.SceneObject.Parent ?? throw new InvalidOperationException("[ComboPlate] the plate has no parent to copy under");
        // Built from the template, so the copy takes no combination, multiplier or opacity from
        // this plate.
        var copy = new ComboPlate(ComboAnimationTemplate.Create(parent, _plate.SceneObject.Name + " Copy"));
        copy.Plate.SceneObject.SetAsLastSibling();
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = Quaternion.Identity;
        // Places the copy now instead of at the next LateUpdate.
        copy._anchor.Follow();
        return copy;
    }

    /// <summary>
    /// The anchor object goes too, through CanvasAnchor.OnDestroy.
    /// </summary>
    public void Destroy() => SceneObject.Destroy(_plate.SceneObject);
}
