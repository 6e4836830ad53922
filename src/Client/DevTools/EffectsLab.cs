/*
 * Builds the effects scene entirely in code and leaves the playing to a controller. Build lays out
 * the camera rig, light, floor, discs, coin effects, desks and labels, then hands the controller
 * references to the parts it triggers. Order matters: the balance disc must exist before the coin
 * targets parented to it, and the targets before the emitter that takes them. The small helpers at
 * the end keep Build readable as a list of placements.
 */
using System.Numerics;
using Client.GamePanels.Coins;
using Client.GamePanels.Desks;
using Client.GamePanels.Shake;
using Client.Presentation.Widgets;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.RichText;
using Runtime.Scenes;
using Runtime.Text;
using Color = Runtime.Rendering.Color;

namespace Client.DevTools;

/// <summary>
/// Developer scene of the game view's effects: a shaking camera rig, a reward point on the left whose coins fly along
/// arcs to the balance at the top right, a burst blown into the balance, and two desks that rise and light up. <see cref="EffectsLabController"/>
/// plays them on a fixed timeline so that screenshots at set frames show each one.
/// </summary>
public static class EffectsLab
{
    public const string SceneName = "effects-lab";
    public static readonly Vector3 RewardPoint = new(-1.2f, -1.0f, 0f);
    public static readonly Vector3 BalancePoint = new(1.4f, 3.1f, 0f);

    public static void Build(Scene scene)
    {
        // The camera is a child of the rig, and the shake gets the rig's transform, so moving the
        // rig carries the camera along. From z 9 it looks down the negative z axis at the discs
        // and desks around z 0.
        var rig = scene.CreateObject("Camera Shake");
        rig.Transform.Position = new Vector3(0f, 0f, 9f);
        var cameraObject = new SceneObject("Main Camera", rig);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, -9f));
        LabParts.TableCamera(cameraObject, "#0B1220");
        cameraObject.AddComponent<Camera_Perspective>();
        var shake = rig.AddComponent<CameraShake>(s =>
        {
            s._shakeParent = rig.Transform;
            s._cameraShakeProfiles = [.. CameraShakeProfiles.Load()];
            s.Seed = 1;
        });
        LabParts.KeyLight(scene.CreateObject("Key Light"), 0.7f, new Color(0.55f, 0.58f, 0.66f));

        // At z -0.6 the floor lies behind the discs and desks as the camera sees them.
        var floor = scene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, 0f, -0.6f);
        floor.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Quad(20f, 12f);
            r.Material = new Material { Name = "Floor", Color = Color.FromHex("#16233A") };
        });

        var reward = Disc(scene, "Reward Point", RewardPoint, 0.45f, "#3FA36B");
        var balance = Disc(scene, "Balance", BalancePoint, 0.35f, "#F2C14E");
        // The targets are children of the turned balance disc, so their local z of 0.1 comes out
        // as world y -0.1: they stand at x 0.9, 1.4 and 1.9, y 3.0. ToArray runs the lazy Select
        // once; enumerating it again would create more target objects.
        var targets = new[] { -0.5f, 0f, 0.5f }.Select(dx =>
        {
            var t = new SceneObject("Balance Target", balance.SceneObject);
            t.Transform.LocalPosition = new Vector3(dx, 0f, 0.1f);
            return t.Transform;
        }).ToArray();
        var fx = scene.CreateObject("Coins");
        var emitter = CoinParticles.Emitter(fx, targets, seed: 5);
        // The burst starts at (-1.2, -0.8, 0.2). The controller adds 50 per collision, so 24 coins
        // with one collision apiece bring the balance to 1,200.
        var burst = CoinParticles.Burst(fx, RewardPoint + new Vector3(0f, 0.2f, 0.2f), balance.Transform, count: 24);

        var desks = new[] { Desk(scene, "Hand Desk", new Vector3(-0.85f, -2.75f, 0f), 2.2f), Desk(scene, "Buttons Desk", new Vector3(1.45f, -2.75f, 0f), 1.5f) };

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(405, 720));
        Label(canvas, "Title", "Effects lab", new Vector2(16f, -12f), 28f);
        var status = Label(canvas, "Status", "", new Vector2(16f, -50f), 17f);
        // The text matches the controller's starting balance of 0 and stands until the first
        // collision rewrites it.
        var balanceText = Label(canvas, "Balance Text", "BALANCE 0", new Vector2(236f, -150f), 20f);

        scene.CreateObject("Effects Lab").AddComponent<EffectsLabController>(c =>
        {
            c.Shake = shake;
            c.Emitter = emitter;
            c.Burst = burst;
            c.Reward = reward.Transform;
            c.Status = status;
            c.BalanceText = balanceText;
            c.Desks = desks;
        });
    }

    private static SlidingPanel Desk(Scene scene, string name, Vector3 openedAt, float width) =>
        DeskBuilder.Desk(scene.CreateObject(name), name, openedAt, width);

    private static MeshRenderer Disc(Scene scene, string name, Vector3 position, float radius, string color)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        // A quarter turn about x carries the mesh's local y axis onto world z, the camera's line
        // of sight.
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        return obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Cylinder(radius, 0.12f, 32);
            r.Material = new Material { Name = name, Color = Color.FromHex(color) };
        });
    }

    private static RichTextLabel Label(SceneObject canvas, string name, string text, Vector2 topLeft, float size) =>
        LabParts.Label(canvas, name, text, topLeft, size, FontLibrary.BoldName, 380f);
}
