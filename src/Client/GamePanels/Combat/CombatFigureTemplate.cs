/*
 * Builds the scene tree of one combat figure, coloured by the red flag, and attaches its animator.
 * CombatStage.Figures instantiates the template once per side and then places, scales and turns
 * the root. Build puts a holder under that root, then Figure with body, head, arms and orb; the
 * visible parts go through Piece, and their materials come from Shade or Glowing. The animator is
 * wired last, on the holder, so the nodes that the clips move lie beneath it and the root's
 * placement stays separate.
 */
using System.Numerics;
using Client.BlockStack.Animations;
using Client.Presentation.Primitives;
using Runtime.Animation;
using Runtime.Core;
using Runtime.Rendering;
using Color = Runtime.Rendering.Color;

namespace Client.GamePanels.Combat;

/// <summary>
/// One combat figure, built from primitives: a hooded caster with a glowing orb. The red one wears horns (the
/// attacker's), the green one a halo (the player's). Its clips (data in "animations/combat-figure.json") move
/// "Figure" and its head, arms, body and orb. The built object is the figure's parent, which is shown and hidden.
/// </summary>
public sealed class CombatFigureTemplate(bool red) : Template(red ? "RedMBP" : "GreenMBP")
{
    public const string ControllerPath = "animations/combat-figure.json";
    /// <summary>
    /// Half a unit in radius, as is Rod, which is also one unit high, so a piece's scale reads as
    /// its size: the robe, 0.54 high and centred at 0.27, stands on y = 0.
    /// </summary>
    private static readonly Mesh Ball = MeshPrimitives.Sphere(0.5f, 14, 20);
    private static readonly Mesh Rod = MeshPrimitives.Cylinder(0.5f, 1f, 16);

    public static AnimatorController Controller => BlockModelAnimations.Load(ControllerPath);

    protected override void Build(SceneObject root)
    {
        var (main, dark, glow) = red
            ? (Shade("#C8373A", 0.5f), Shade("#5E1418", 0.2f), Glowing("#FF5A3C"))
            : (Shade("#3FA66B", 0.5f), Shade("#18472F", 0.2f), Glowing("#7CFFB2"));
        var skin = Shade(red ? "#F0A08A" : "#F2D2B4", 0.3f);
        var black = Shade("#15161C", 0.9f);

        var holder = new SceneObject("Figure Holder", root);
        var figure = new SceneObject("Figure", holder);
        // At zero scale the whole figure is out of sight until an animation clip scales this node
        // up.
        figure.Transform.LocalScale = Vector3.Zero;
        var body = new SceneObject("Body", figure);
        Piece(body, "Robe", Rod, new Vector3(0f, 0.27f, 0f), new Vector3(0.38f, 0.54f, 0.3f), main);
        Piece(body, "Hem", Rod, new Vector3(0f, 0.03f, 0f), new Vector3(0.46f, 0.06f, 0.36f), dark);
        Piece(body, "Belt", Rod, new Vector3(0f, 0.32f, 0f), new Vector3(0.4f, 0.04f, 0.32f), dark);
        var head = new SceneObject("Head", figure);
        head.Transform.LocalPosition = new Vector3(0f, 0.62f, 0f);
        Piece(head, "Hood", Ball, new Vector3(0f, 0.08f, -0.02f), new Vector3(0.36f, 0.36f, 0.34f), main);
        Piece(head, "Face", Ball, new Vector3(0f, 0.06f, 0.07f), new Vector3(0.24f, 0.24f, 0.2f), skin);
        foreach (var side in new[] { -1f, 1f })
        {
            Piece(head, "Eye", Ball, new Vector3(side * 0.05f, 0.08f, 0.16f), new Vector3(0.05f, 0.06f, 0.03f), black);
            // The horns lean outwards: side is -1 for the left one, so its angle is +0.5 radians
            // about Z, which tips its top towards negative X.
            if (red)
                Piece(head, "Horn", Rod, new Vector3(side * 0.12f, 0.28f, 0f), new Vector3(0.05f, 0.16f, 0.05f), Shade("#F2C14E", 0.7f))
                    .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.5f);
        }
        Piece(head, "Mouth", Ball, new Vector3(0f, 0.0f, 0.16f), new Vector3(red ? 0.1f : 0.06f, 0.025f, 0.02f), dark);
        if (!red) Piece(head, "Halo", Rod, new Vector3(0f, 0.32f, 0f), new Vector3(0.3f, 0.02f, 0.3f), glow);

        Arm(figure, "ArmL", new Vector3(-0.21f, 0.48f, 0f), main, skin, -1f);
        Arm(figure, "ArmR", new Vector3(0.21f, 0.48f, 0f), main, skin, 1f);
        // The orb's own scale starts at zero as well, so growing Figure alone does not show it.
        Piece(figure, "Orb", Ball, new Vector3(0.28f, 0.85f, 0.1f), Vector3.Zero, glow);

        var animator = holder.AddComponent<Animator>();
        BlockModelAnimations.Wire(animator, Controller);
    }

    /// <summary>
    /// Hangs an arm from a pivot at the shoulder, so turning the pivot swings sleeve and hand
    /// together; the sleeve is 0.26 long and centred at -0.13, which puts its top on the pivot.
    /// </summary>
    private static void Arm(SceneObject parent, string name, Vector3 shoulder, Material sleeve, Material hand, float side)
    {
        var pivot = new SceneObject(name, parent);
        pivot.Transform.LocalPosition = shoulder;
        Piece(pivot, "Sleeve", Rod, new Vector3(side * 0.02f, -0.13f, 0f), new Vector3(0.1f, 0.26f, 0.1f), sleeve);
        Piece(pivot, "Hand", Ball, new Vector3(side * 0.03f, -0.28f, 0f), new Vector3(0.09f), hand);
    }

    private static MeshRenderer Piece(SceneObject parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material) =>
        PrimitiveParts.Part(parent, name, mesh, position, scale, material);

    private static Material Shade(string color, float gloss) => PrimitiveParts.Lit("CombatFigure", color, gloss);

    private static Material Glowing(string color)
    {
        var m = Shade(color, 0.9f);
        m.SetColor("_EmissionColor", Color.FromHex(color));
        return m;
    }
}
