/*
 * Opens a block's tooltip on a view leased from the scene's pool and wires its observe button to
 * the caller's action. Show takes the lease, finds or builds the button, subscribes to its release
 * and wraps all of it in an Open handle. The button stays on the pooled view between leases while
 * the subscription belongs to one lease, so each handle must be hidden to end both.
 */
using System.Numerics;
using Client.Presentation.Pointer3D;
using Client.Presentation.Tooltips;
using Client.Session.Game;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Physics;
using Runtime.Rendering;
using Runtime.RichText;
using Runtime.Text;
using Color = Runtime.Rendering.Color;

namespace Client.BlockStack.Interaction;

/// <summary>
/// Block tooltips from the scene's tooltip pool. A pooled view that has no observe button yet gets one on its block
/// layout the first time a block borrows it: a pressable plate under the player's name.
/// </summary>
internal sealed class PoolBlockTooltips : IBlockTooltips
{
    public const string ObserveText = "OBSERVE";
    private static readonly Mesh PlateMesh = MeshPrimitives.Quad(1.1f, 0.32f);

    public bool CheckReverse(Transform target) => TooltipPool.Instance?.CheckReverse(target, TooltipCategory.Block) ?? false;

    public IOpenBlockTooltip? Show(Transform anchor, TooltipInfo info, BlockSessionContext? view, Action onObserve)
    {
        // Without a pool no tooltip opens and the caller gets null.
        if (TooltipPool.Instance is not { } pool) return null;
        var lease = pool.ShowTooltip(anchor, info, view, Vector3.Zero, faceCamera: true);
        // A view that already carries a button keeps it; otherwise one is built, which can still
        // yield null.
        var button = lease.View.BlockObserveButton as Interactable3D ?? AddObserveButton(lease.View);
        Subscription? click = null;
        if (button != null)
        {
            button.SceneObject.SetActive(true);
            click = Subscription.Of<Action<Interactable3D, bool>>((i, _) =>
            {
                // A release that ends a drag does not count as a press.
                if (!i.WasDragged) onObserve();
            }, h => button.PointerUpEvent += h, h => button.PointerUpEvent -= h);
        }
        return new Open(pool, lease, click, button?.Transform);
    }

    private static Interactable3D? AddObserveButton(TooltipVisuals view)
    {
        // With no parent to hang the plate on, the tooltip opens without an observe button.
        if (view._blockDescription?.SceneObject.Parent is not { } panel) return null;
        var plate = new SceneObject("BlockObserveButton", panel);
        plate.Transform.LocalPosition = new Vector3(0f, 0.3f, 0.02f);
        plate.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = PlateMesh;
            var material = new Material { Name = "ObservePlate", Color = Color.FromHex("#2FB2E3") };
            material.EnableKeyword("UNLIT");
            r.Material = material;
        });
        // Matches the 1.1 by 0.32 plate mesh, so the pressable area is what the player sees.
        plate.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.1f, 0.32f, 0.05f));
        var button = plate.AddComponent<Interactable3D>(i => i.CanBeSelected = false);
        var label = new SceneObject("Label", plate);
        label.Transform.LocalPosition = new Vector3(0f, 0f, 0.01f);
        ScreenTexts.Follow(label.AddComponent<RichTextLabel>(l =>
        {
            l.WorldSpace = true;
            // At 250 pixels per unit this is 1.04 by 0.24 units, just inside the plate.
            l.WorldBoxSize = new Vector2(260, 60);
            l.PixelsPerUnit = 250f;
            l.FontName = FontLibrary.BoldName;
            l.FontSize = 36;
            l.Color = Color.White;
            l.HorizontalAlignment = HorizontalAlignment.Center;
            l.VerticalAlignment = VerticalAlignment.Middle;
            l.Text = ObserveText;
        }));
        // Stored on the view so the next Show finds it instead of adding a second plate.
        view.BlockObserveButton = button;
        return button;
    }

    private sealed class Open(TooltipPool pool, TooltipLease lease, Subscription? click, Transform? observeButton) : IOpenBlockTooltip
    {
        public Transform? ObserveButton => observeButton;

        public bool Contains(SceneObject? obj)
        {
            for (var o = obj; o != null; o = o.Parent)
                if (ReferenceEquals(o, lease.View.SceneObject)) return true;
            return false;
        }

        public void Hide()
        {
            // The button outlives the lease, so a subscription left behind would run this block's
            // action for the view's next borrower.
            click?.Dispose();
            if (pool.IsAlive) pool.HideTooltip(lease);
        }
    }
}
