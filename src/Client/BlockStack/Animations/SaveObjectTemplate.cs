/*
 * Builds the shield shown over a saved block from three discs on one axis. The root receives the
 * animator, wired to the save controller, and AnimationSaveBP, which triggers the save and
 * destroys the object after a fixed time.
 */
using System.Numerics;
using Runtime.Animation;
using Runtime.Core;
using Runtime.Rendering;
using Color = Runtime.Rendering.Color;

namespace Client.BlockStack.Animations;

/// <summary>The save object, built from primitives: a round blue shield with a gold rim and boss over the saved block.</summary>
public sealed class SaveObjectTemplate : Template
{
    public SaveObjectTemplate() : base("AnimationSaveBP")
    {
    }

    protected override void Build(SceneObject root)
    {
        var shield = new SceneObject("Shield", root);
        // Invisible until its scale is raised.
        shield.Transform.LocalScale = Vector3.Zero;
        var face = new SceneObject("Face", shield);
        // A quarter turn about X points the cylinders' axis along Z, so the discs face forward
        // instead of lying flat.
        face.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        // Thickness grows as radius shrinks (0.05, 0.07, 0.11), so each inner disc stands out of
        // the wider one rather than sharing its surface.
        Disc(face, "Rim", 0.34f, 0.05f, "#F2C14E");
        Disc(face, "Plate", 0.3f, 0.07f, "#3A7BD5");
        Disc(face, "Boss", 0.08f, 0.11f, "#F2C14E");
        var animator = root.AddComponent<Animator>();
        BlockModelAnimations.Wire(animator, BlockModelAnimations.SaveObject);
        root.AddComponent<AnimationSaveBP>(s => s._animator = animator);
    }

    private static void Disc(SceneObject parent, string name, float radius, float thickness, string color) =>
        new SceneObject(name, parent).AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Cylinder(radius, thickness, 32);
            r.Material = new Material { Name = name, Color = Color.FromHex(color) };
        });
}
