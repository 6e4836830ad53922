/*
 * Follows a pointer pick from end to end: a window pixel selects a camera, the camera turns the
 * pixel into a ray, and the physics query returns the collider and the component belonging to it.
 * The constructor builds three cameras in an 800 x 600 window, and each test adds the boxes it
 * needs. The two halves look at places 200 units apart, so a ray from the wrong camera misses the
 * box. Window size is static state, which is why it is set before the cameras are made and set
 * again on disposal.
 */
using System.Numerics;
using Runtime.Core;
using Runtime.Geometry;
using Runtime.Physics;
using Runtime.Platform;
using Runtime.Rendering;

namespace Runtime.Tests.Physics;

/// <summary>Two side-by-side views, each a camera looking at its own row of boxes; a full-screen camera behind both.</summary>
public class RaycastOverCamerasTests : LoopTest
{
    private readonly Camera _left;
    private readonly Camera _right;
    private readonly Camera _back;

    /// <summary>
    /// At 800 pixels wide the halves meet at x = 400, the border the pixel tests probe. The back
    /// camera covers the whole window at depth -1, below both halves.
    /// </summary>
    public RaycastOverCamerasTests()
    {
        AppWindow.SetSize(800, 600);
        _back = MakeCamera("Back", new Vector3(0, 0, 10), new Rect(0, 0, 1, 1), depth: -1);
        _left = MakeCamera("Left", new Vector3(-100, 0, 10), new Rect(0, 0, 0.5f, 1), depth: 0);
        _right = MakeCamera("Right", new Vector3(100, 0, 10), new Rect(0.5f, 0, 0.5f, 1), depth: 0);
    }

    public override void Dispose()
    {
        // The size is static and would otherwise stay at 800 x 600 for whatever runs next in this
        // process.
        AppWindow.SetSize(405, 720);
        base.Dispose();
    }

    private static Camera MakeCamera(string name, Vector3 position, Rect viewport, float depth)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position; // looks along -Z
        var camera = obj.AddComponent<Camera>();
        camera.Viewport = viewport;
        camera.Depth = depth;
        return camera;
    }

    /// <summary>
    /// The position is set after parenting and acts as a world position: boxes under a parent at x
    /// = 100 are themselves given x = 100 and are hit there.
    /// </summary>
    private static SceneObject MakeBox(string name, Vector3 position, Vector3? size = null, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        return obj;
    }

    [Theory]
    [InlineData(100f, 300f, "Left")]
    [InlineData(399.9f, 300f, "Left")]
    [InlineData(400f, 300f, "Right")]   // the right edge of the left view belongs to the right view
    [InlineData(799f, 0f, "Right")]
    public void Camera_under_a_pixel_is_the_deepest_view_holding_it(float x, float y, string expected)
    {
        // The back camera holds each of these pixels too, but its depth of -1 loses to the 0 of
        // the halves.
        var camera = Camera.FindUnderPoint(Camera.AllCameras, new Vector2(x, y));
        Assert.Equal(expected, camera?.Name);
    }

    [Fact]
    public void Equal_depths_over_one_pixel_go_to_the_camera_listed_first()
    {
        // Widening the right view makes both cameras hold pixel (100, 100) at depth 0, so list
        // order alone decides. Swapping the list must swap the answer.
        _right.Viewport = new Rect(0, 0, 1, 1);
        Assert.Same(_left, Camera.FindUnderPoint([_left, _right], new Vector2(100, 100)));
        Assert.Same(_right, Camera.FindUnderPoint([_right, _left], new Vector2(100, 100)));
    }

    [Fact]
    public void Disabled_camera_is_skipped_and_a_point_outside_every_view_finds_none()
    {
        // With the left camera off, the pixel falls through to the back camera, which also covers
        // it.
        _left.Enabled = false;
        Assert.Same(_back, Camera.FindUnderPoint(Camera.AllCameras, new Vector2(100, 300)));
        Assert.Null(Camera.FindUnderPoint([_left, _right], new Vector2(900, 300)));
    }

    [Fact]
    public void Ray_through_each_view_hits_that_views_box()
    {
        MakeBox("LeftBox", new Vector3(-100, 0, 0));
        MakeBox("RightBox", new Vector3(100, 0, 0));
        // Centre of each half of the window.
        Assert.True(Runtime.Physics.Physics.Raycast(_left.ScreenPointToRay(new Vector2(200, 300)), out var leftHit));
        // Pixel 600 is the centre of the right half, so this ray runs straight along -Z from x =
        // 100.
        Assert.True(Runtime.Physics.Physics.Raycast(_right.ScreenPointToRay(new Vector2(600, 300)), out var rightHit));
        Assert.Equal("LeftBox", leftHit.SceneObject.Name);
        Assert.Equal("RightBox", rightHit.SceneObject.Name);
        // Rays start on the near plane (0.3 in front of the camera).
        Assert.Equal(9.2f, rightHit.Distance, 3);
        // The camera is at z = 10, so the ray starts at 9.7. The unit box's front face is at 0.5,
        // which makes the distance 9.7 - 0.5 = 9.2.
        Assert.Equal(0.5f, rightHit.Point.Z, 3);
        Assert.Equal(Vector3.UnitZ, rightHit.Normal);
        // The right view's left edge looks far to the side of its box.
        Assert.False(Runtime.Physics.Physics.Raycast(_right.ScreenPointToRay(new Vector2(401, 300)), out _));
    }

    [Fact]
    public void Nearest_of_several_hits_wins_and_max_distance_and_layers_filter()
    {
        // The far box is created first, so a query that returned hits in creation order would fail
        // the checks below.
        MakeBox("Far", new Vector3(100, 0, -5));
        var near = MakeBox("Near", new Vector3(100, 0, 0));
        var ray = _right.ScreenPointToRay(new Vector2(600, 300));
        Assert.True(Runtime.Physics.Physics.Raycast(ray, out var hit));
        Assert.Equal("Near", hit.SceneObject.Name);
        Assert.Equal(["Near", "Far"], Runtime.Physics.Physics.RaycastAll(ray).Select(h => h.SceneObject.Name));
        // The near face is 9.2 away and the far one 14.2, so a limit of 9 leaves nothing to hit.
        Assert.False(Runtime.Physics.Physics.Raycast(ray, out _, maxDistance: 9f));

        // The default mask passes over this layer, so the ray goes through the near box to the far
        // one.
        near.GetComponent<BoxCollider>()!.Layer = Layers.IgnoreRaycast;
        Assert.True(Runtime.Physics.Physics.Raycast(ray, out hit));
        Assert.Equal("Far", hit.SceneObject.Name);
        // The mask now admits all layers, so being inactive is what keeps the near box out.
        near.SetActive(false);
        Assert.True(Runtime.Physics.Physics.Raycast(ray, out hit, layerMask: Layers.All));
        Assert.Equal("Far", hit.SceneObject.Name);
    }

    [Fact]
    public void Hit_on_a_child_collider_finds_the_component_on_its_parent()
    {
        var card = new SceneObject("Card");
        card.Transform.Position = new Vector3(100, 0, 0);
        var marker = card.AddComponent<Marker>();
        // The collider sits on the child and the marker on the parent, so the lookup has to climb
        // the hierarchy.
        MakeBox("Hitbox", new Vector3(100, 0, 0), parent: card);
        Assert.True(Runtime.Physics.Physics.Raycast(_right.ScreenPointToRay(new Vector2(600, 300)), out var hit));
        Assert.Equal("Hitbox", hit.SceneObject.Name);
        Assert.Same(marker, hit.FindComponent<Marker>());
    }

    [Fact]
    public void Attached_body_is_asked_before_the_collider_object()
    {
        var body = new SceneObject("Body");
        body.AddComponent<Rigidbody>();
        var onBody = body.AddComponent<Marker>();
        // Both the body and the part carry a marker. Searching upwards from the collider would
        // find the part's first, so getting the body's proves the order.
        var part = MakeBox("Part", new Vector3(100, 0, 0), parent: body);
        part.AddComponent<Marker>();
        Assert.True(Runtime.Physics.Physics.Raycast(_right.ScreenPointToRay(new Vector2(600, 300)), out var hit));
        Assert.Same(onBody, hit.FindComponent<Marker>());
    }

    [Fact]
    public void Rotated_camera_ray_hits_a_rotated_box_on_its_child()
    {
        var pivot = new SceneObject("Pivot");
        pivot.Transform.Position = new Vector3(100, 0, 0);
        pivot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        MakeBox("Slab", new Vector3(100, 0, 0), new Vector3(3f, 1f, 0.1f), pivot);
        // The slab is turned 45°: (101, 0, -1) lies on its mid-plane, 1.41 from its centre (half length 1.5).
        var onSlab = new Vector3(101, 0, -1);
        // Aiming at the point turns the camera off the Z axis, so the ray depends on the camera's
        // rotation as well as its position.
        _right.Transform.LookAt(onSlab);
        var target = _right.WorldToScreenPoint(onSlab);
        Assert.True(Runtime.Physics.Physics.Raycast(_right.ScreenPointToRay(new Vector2(target.X, target.Y)), out var hit));
        Assert.Equal("Slab", hit.SceneObject.Name);
        // The ray meets the surface before the mid-plane: half the thickness, 0.05, over a slant
        // of about 0.64 gives roughly 0.08, within the 0.1 allowed.
        Assert.True(Vector3.Distance(onSlab, hit.Point) < 0.1f, $"hit at {hit.Point}");
        // Beyond its end the same view sees past it.
        var pastEnd = _right.WorldToScreenPoint(new Vector3(101.2f, 0, -1.2f));
        // The point is 1.2 · √2 ≈ 1.70 from the centre along the slab, past its half length of
        // 1.5.
        Assert.False(Runtime.Physics.Physics.Raycast(_right.ScreenPointToRay(new Vector2(pastEnd.X, pastEnd.Y)), out _));
    }

    private sealed class Marker : Component;
}
