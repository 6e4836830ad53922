/*
 * Checks the scene object tree: sibling order, lookups by name and by component type, reparenting
 * and inherited activity. Each test builds its own small tree, with the empty Marker and Body
 * serving only as distinct types to search for. Changes to parents and active flags show at once,
 * so a frame is run only where a destroyed component has to be gone.
 */
using System.Numerics;
using Runtime.Core;

namespace Runtime.Tests.Core;

public sealed class HierarchyTests : LoopTest
{
    private sealed class Marker : Component
    {
    }

    private sealed class Body : Component
    {
    }

    [Fact]
    public void Children_keep_sibling_order_and_sibling_index_moves_them()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", root);
        var c = new SceneObject("c", root);

        // Inserting c at the front pushes a to index 1 and b to index 2.
        c.SiblingIndex = 0;

        Assert.Equal(["c", "a", "b"], root.Children.Select(x => x.Name));
        Assert.Equal(2, b.SiblingIndex);
        a.SetAsLastSibling();
        Assert.Equal(["c", "b", "a"], root.Children.Select(x => x.Name));
    }

    [Fact]
    public void Find_walks_children_by_name_and_path()
    {
        var root = new SceneObject("root");
        var panel = new SceneObject("Panel", root);
        var label = new SceneObject("Label", panel);
        label.SetActive(false);

        Assert.Same(panel, root.Find("Panel"));
        Assert.Same(label, root.Find("Panel/Label"));
        // Find matches one level of children per path segment, so the bare name of a grandchild
        // finds nothing.
        Assert.Null(root.Find("Label"));
        // FindByName is not tied to a parent, but it skips the inactive label that Find reached by
        // its path.
        Assert.Null(SceneObject.FindByName("Label"));
        Assert.Same(panel, SceneObject.FindByName("Panel"));
    }

    [Fact]
    public void Component_lookups_in_children_and_parents_respect_inactive_objects()
    {
        var root = new SceneObject("root");
        var body = root.AddComponent<Body>();
        var child = new SceneObject("child", root);
        var grandchild = new SceneObject("grandchild", child);
        var marker = grandchild.AddComponent<Marker>();
        child.SetActive(false);

        // The grandchild's own flag is still on; its inactive parent is enough to hide the marker
        // from the default search.
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(marker, root.GetComponentInChildren<Marker>(includeInactive: true));
        // The search starts at an inactive object and still succeeds, because what counts is
        // whether the object holding the component is active.
        Assert.Same(body, grandchild.GetComponentInParent<Body>());
        // The upward search includes the starting object, where the marker sits, but that object
        // is inactive through its parent.
        Assert.Null(grandchild.GetComponentInParent<Marker>());
        Assert.Same(marker, grandchild.GetComponentInParent<Marker>(includeInactive: true));

        child.SetActive(true);
        Assert.Same(marker, root.GetComponentInChildren<Marker>());
    }

    [Fact]
    public void Find_objects_of_type_covers_every_loaded_scene_in_order()
    {
        var first = new SceneObject("first").AddComponent<Marker>();
        var persistent = new SceneObject("persistent");
        var second = persistent.AddComponent<Marker>();
        SceneObject.MarkPersistent(persistent);
        var hidden = new SceneObject("hidden");
        var third = hidden.AddComponent<Marker>();
        hidden.SetActive(false);

        Assert.Equal([first, second], SceneObject.FindObjectsOfType<Marker>());
        // The persistent object was created second, yet its marker comes last: persistent objects
        // are listed after those of the ordinary scene.
        Assert.Equal([first, third, second], SceneObject.FindObjectsOfType<Marker>(includeInactive: true));
        Assert.Same(first, SceneObject.FindObjectOfType<Marker>());
    }

    [Fact]
    public void Get_components_finds_interfaces_and_skips_destroyed_ones()
    {
        var obj = new SceneObject("obj");
        var a = obj.AddComponent<Marker>();
        var b = obj.AddComponent<Marker>();

        SceneObject.Destroy(a);
        // Destroy completes at the end of a frame, so one has to run before the lookups.
        Loop.RunFrame();

        Assert.Equal([b], obj.GetComponents<Marker>());
        // A lookup by base type matches derived components, and the first live one is b.
        Assert.Same(b, obj.GetComponent<Component>());
    }

    [Fact]
    public void Parenting_under_an_own_descendant_is_refused()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);

        // Accepting this would make root its own ancestor and close the tree into a loop.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(child));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_by_default()
    {
        var holder = new SceneObject("holder");
        holder.Transform.LocalPosition = new Vector3(10, 0, 0);
        holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        holder.Transform.LocalScale = new Vector3(2, 2, 2);
        var card = new SceneObject("card");
        card.Transform.LocalPosition = new Vector3(1, 2, 3);

        card.SetParent(holder);

        // The world pose stays because the local one is recomputed. Relative to the holder the
        // card is at (-9, 2, 3); undoing the quarter turn gives (-3, 2, -9), and halving for the
        // scale gives a local position of (-1.5, 1, -4.5).
        AssertClose(new Vector3(1, 2, 3), card.Transform.Position);
        AssertClose(Vector3.One, card.Transform.LossyScale);

        // Here the local values are kept instead, and without a parent they are also the world
        // values.
        card.SetParent(null, keepWorldPose: false);
        AssertClose(card.Transform.LocalPosition, card.Transform.Position);
    }

    [Fact]
    public void Activating_in_hierarchy_needs_every_ancestor_active()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root);
        var leaf = new SceneObject("leaf", mid);

        root.SetActive(false);
        mid.SetActive(false);
        // Turning root on again does not touch mid's own flag, so leaf stays inactive until mid is
        // activated too.
        root.SetActive(true);

        Assert.False(leaf.ActiveInHierarchy);
        mid.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
    }

    [Fact]
    public void Moving_an_active_object_under_an_inactive_parent_disables_it()
    {
        var inactive = new SceneObject("inactive");
        inactive.SetActive(false);
        var obj = new SceneObject("obj");
        var marker = obj.AddComponent<Marker>();

        // Nothing calls SetActive on obj: the change of parent alone must re-evaluate its activity
        // and that of its components.
        obj.SetParent(inactive);

        Assert.False(obj.ActiveInHierarchy);
        Assert.False(marker.IsActiveAndEnabled);
    }

    /// <summary>
    /// Compares by distance because quaternion and scale arithmetic in floats leaves small rounding
    /// errors.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
