/*
 * Builds the figure shown on a lost block and equips it to play its own run. Build first creates a
 * tree of named pivots with primitive meshes below them, then puts the animator, its state
 * reports, the camera shaker and AnimationLoseMBP on the root. The clips move parts of this tree,
 * so the object names and pivots have to agree with the animation data. LoseVariants and Seed are
 * handed to AnimationLoseMBP, which makes the random choices when its run starts.
 */
using System.Numerics;
using Client.GamePanels.Shake;
using Client.Presentation.Primitives;
using Runtime.Animation;
using Runtime.Core;
using Runtime.Rendering;
using Color = Runtime.Rendering.Color;

namespace Client.BlockStack.Animations;

/// <summary>
/// The loss figure, built from primitives: a small red imp with horns, a big grin and swinging arms, standing on the
/// lost block's top. Its clips (data in "animations/loss-figure.json") move "Figure" and its head, arms and body.
/// </summary>
public sealed class LossFigureTemplate : Template
{
    /// <summary>
    /// Ball and Rod have radius 0.5 and Rod has length 1, so a part's scale reads directly as its
    /// diameters and length. The meshes are static and shared by the figures built here, so
    /// changing one would alter them all.
    /// </summary>
    private static readonly Mesh Ball = MeshPrimitives.Sphere(0.5f, 14, 20);
    private static readonly Mesh Rod = MeshPrimitives.Cylinder(0.5f, 1f, 16);
    private static readonly Mesh Box = MeshPrimitives.Cube();

    public LossFigureTemplate() : base("AnimationLoseMBP")
    {
    }

    /// <summary>The sound's loss cues: the game's blocks play only the figure's losses that have one (two of three).</summary>
    public const int LoseCues = 2;

    /// <summary>How many of the figure's losses are drawn from (all three of the data when unset).</summary>
    public int? LoseVariants { get; init; }

    /// <summary>Seeds the figure's choice of loss and taunt, so a fixed-step game repeats it; unseeded draws vary.</summary>
    public int? Seed { get; init; }

    protected override void Build(SceneObject root)
    {
        var red = Lit("#D8453B", 0.5f);
        var dark = Lit("#7A1F1A", 0.2f);
        var white = Lit("#FFFFFF", 0.8f);
        var black = Lit("#15161C", 0.9f);
        var horn = Lit("#F2C14E", 0.7f);

        var figure = new SceneObject("Figure", root);
        figure.Transform.LocalPosition = new Vector3(0f, 0.4f, 0.25f);
        // Zero scale keeps the figure invisible until its scale is raised.
        figure.Transform.LocalScale = Vector3.Zero;
        var body = new SceneObject("Body", figure);
        Part(body, "Torso", Rod, new Vector3(0f, 0.36f, 0f), new Vector3(0.3f, 0.3f, 0.26f), red);
        Part(body, "Belly", Ball, new Vector3(0f, 0.33f, 0.07f), new Vector3(0.24f, 0.26f, 0.16f), Lit("#F07A62", 0.4f));
        Part(body, "Hips", Ball, new Vector3(0f, 0.22f, 0f), new Vector3(0.31f, 0.16f, 0.27f), red);
        var head = new SceneObject("Head", figure);
        // Head parts are placed relative to this pivot, so the skull's centre lies at 0.6 + 0.1 =
        // 0.7 in the figure's space and the face turns with the head.
        head.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        Part(head, "Skull", Ball, new Vector3(0f, 0.1f, 0f), new Vector3(0.36f, 0.33f, 0.32f), red);
        // Mirrors the paired parts across X. The pupil's front reaches z 0.16 + 0.015 = 0.175,
        // past the eye's 0.13 + 0.03 = 0.16, so it shows on the white.
        foreach (var side in new[] { -1f, 1f })
        {
            Part(head, "Eye", Ball, new Vector3(side * 0.07f, 0.14f, 0.13f), new Vector3(0.1f, 0.12f, 0.06f), white);
            Part(head, "Pupil", Ball, new Vector3(side * 0.06f, 0.13f, 0.16f), new Vector3(0.045f, 0.055f, 0.03f), black);
            var h = Part(head, "Horn", Rod, new Vector3(side * 0.1f, 0.29f, 0f), new Vector3(0.05f, 0.13f, 0.05f), horn);
            // The sign tips each horn's top outward by 0.45 radians, about 26 degrees.
            h.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.45f);
            // The opposite sign to the horns raises the outer end and lowers the inner one, which
            // gives the frown.
            Part(head, "Brow", Box, new Vector3(side * 0.075f, 0.22f, 0.14f), new Vector3(0.08f, 0.02f, 0.02f), dark)
                .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.35f);
        }
        Part(head, "Grin", Box, new Vector3(0f, 0.03f, 0.15f), new Vector3(0.16f, 0.04f, 0.02f), dark);
        Part(head, "Tooth", Box, new Vector3(0.03f, 0.045f, 0.162f), new Vector3(0.03f, 0.02f, 0.01f), white);

        // The opposite leans bring the lower ends of both arms towards the body; the legs hang
        // straight.
        Limb(figure, "ArmL", new Vector3(-0.17f, 0.46f, 0f), 0.045f, 0.28f, red, Vector3.UnitZ * 0.2f);
        Limb(figure, "ArmR", new Vector3(0.17f, 0.46f, 0f), 0.045f, 0.28f, red, -Vector3.UnitZ * 0.2f);
        Limb(figure, "LegL", new Vector3(-0.08f, 0.2f, 0f), 0.055f, 0.2f, dark, Vector3.Zero);
        Limb(figure, "LegR", new Vector3(0.08f, 0.2f, 0f), 0.055f, 0.2f, dark, Vector3.Zero);

        var animator = root.AddComponent<Animator>();
        // The run waits for the "LaughEnd" report before it destroys the figure, and that report
        // arrives through this target; without the wiring the run would not end.
        var target = BlockModelAnimations.Wire(animator, BlockModelAnimations.LossFigure);
        var activator = root.AddComponent<CameraShakeActivator>();
        var seed = Seed;
        var variants = LoseVariants;
        // An unset option leaves the component's own default. With LoseVariants 2 the draw gives 0
        // or 1, while the default count of 3 also allows 2; without a Seed the draws differ
        // between figures.
        root.AddComponent<AnimationLoseMBP>(l =>
        {
            l._stateCallbackTarget = target;
            l._cameraShakeActivator = activator;
            if (variants is { } v) l._loseAnimationsCount = v;
            if (seed is { } s) l.Seed = s;
        });
    }

    /// <summary>
    /// Hangs a limb from a pivot at its joint, so that turning the pivot swings the whole limb. The
    /// lean goes on the segment instead, leaving the pivot's rotation free for animation. Only
    /// lean.Z is read, as radians: ArmL with 0.2 and length 0.28 gets its segment at (0.04, -0.14)
    /// and its end ball at about (0.025, -0.28).
    /// </summary>
    private static void Limb(SceneObject parent, string name, Vector3 joint, float radius, float length, Material material, Vector3 lean)
    {
        var pivot = new SceneObject(name, parent);
        pivot.Transform.LocalPosition = joint;
        var segment = Part(pivot, "Segment", Rod, new Vector3(lean.Z * 0.2f, -length / 2f, 0f), new Vector3(radius * 2f, length, radius * 2f), material);
        segment.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, lean.Z);
        Part(pivot, "End", Ball, new Vector3(lean.Z * 0.45f * length, -length, 0f), new Vector3(radius * 2.6f), material);
    }

    private static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material) =>
        PrimitiveParts.Part(parent, name, mesh, position, scale, material);

    private static Material Lit(string color, float gloss) => PrimitiveParts.Lit("LossFigure", color, gloss);
}
