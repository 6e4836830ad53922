/*
 * Builds the scene objects of the leaderboard's rows and wires each row's labels and renderers
 * into its cell view. Two private classes do the building: one for the block row, one for both
 * lines of text, with a flag choosing header or separator. Both put a RectTransform and the view
 * on the root and everything drawn under a child named RecyclingCellView.ModelName. The meshes are
 * shared by all rows, while materials are made anew for each part. Row heights are canvas units,
 * but positions and mesh sizes are world units, 100 to 1.
 */
using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.RichText;
using Runtime.Scrolling;
using Runtime.Text;
using Color = Runtime.Rendering.Color;

namespace Client.Leaderboards.Rows;

/// <summary>
/// The chart's three row templates. Every row is drawn in the list's 3D space (its "Model" child), so the list's camera
/// clips it at the viewport: the block row is a bevelled slab tilted towards the viewer with its three texts on the
/// front, the header and the separator are lines of text over a thin bar.
/// </summary>
internal static class RowTemplates
{
    /// <summary>
    /// A 58-unit row is 0.58 world units tall. The tilted slab with its edge strip takes about 0.54
    /// of that, so a thicker slab or a steeper tilt soon needs a taller row.
    /// </summary>
    public const float BlockHeight = 58f;
    public const float HeaderHeight = 64f;
    public const float SeparatorHeight = 40f;

    /// <summary>Text pixels per world unit: one canvas unit is 0.01 world units in the list's space.</summary>
    private const float PixelsPerUnit = 100f;

    /// <summary>
    /// Static fields initialise in textual order, so the meshes stay above the templates that use
    /// them.
    /// </summary>
    private static readonly Mesh SlabMesh = MeshPrimitives.Cube(3.56f, 0.42f, 0.4f);
    private static readonly Mesh EdgeMesh = MeshPrimitives.Cube(3.6f, 0.045f, 0.42f);
    private static readonly Mesh BarMesh = MeshPrimitives.Cube(3.6f, 0.02f, 0.02f);

    public static readonly LeaderboardRowTemplate Block = new BlockRowTemplate();
    public static readonly LeaderboardRowTemplate Header = new TextRowTemplate("TopHeader", HeaderHeight, header: true);
    public static readonly LeaderboardRowTemplate Separator = new TextRowTemplate("Separator", SeparatorHeight, header: false);

    private sealed class BlockRowTemplate() : LeaderboardRowTemplate("Block", BlockHeight)
    {
        protected override void Build(SceneObject root)
        {
            // Height is the row height held by the base template; the local named height further
            // down is a label.
            root.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(0f, Height));
            var model = new SceneObject(RecyclingCellView.ModelName, root);
            var tilt = new SceneObject("Tilt", model);
            // Tipped back a little, so the slab's top face shows above its front.
            tilt.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.28f);
            var slab = Part(tilt, "Slab", SlabMesh, Vector3.Zero, 0.45f);
            // Centred on the slab's top face (0.42 / 2 = 0.21) and slightly wider and deeper than
            // the slab, so the strip stands out around the rim.
            var top = Part(tilt, "TopEdge", EdgeMesh, new Vector3(0f, 0.21f, 0f), 0.7f);
            // The slab's front face lies at 0.4 / 2 = 0.2; the extra 0.005 keeps the texts from
            // being buried in it or flickering against it.
            var front = 0.205f;
            // Boxes are in text pixels: 84 is 0.84 units, so centred at -1.36 it starts at -1.78,
            // the slab's left edge. The labels are children of the tilt object and lean with the
            // slab.
            var height = Text(tilt, "HeightText", new Vector3(-1.36f, 0f, front), new Vector2(84, 40), 24, HorizontalAlignment.Center, bold: true);
            var name = Text(tilt, "DisplayNameText", new Vector3(-0.12f, 0f, front), new Vector2(170, 36), 17, HorizontalAlignment.Left, bold: false);
            var reward = Text(tilt, "RewardText", new Vector3(1.24f, 0f, front), new Vector2(96, 36), 18, HorizontalAlignment.Right, bold: true);
            root.AddComponent<BlockCellView>(v =>
            {
                v._heightText = height;
                v._displayNameText = name;
                v._rewardText = reward;
                v._meshRenderers = [slab, top];
                v.selfPlayerColoring = RowLooks.Self;
                v._ratingTextures = RowLooks.RatingTextures();
            });
        }
    }

    private sealed class TextRowTemplate(string name, float height, bool header) : LeaderboardRowTemplate(name, height)
    {
        protected override void Build(SceneObject root)
        {
            root.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(0f, Height));
            var model = new SceneObject(RecyclingCellView.ModelName, root);
            // At z 0.1 the text stands in front of the bar, whose front face is at 0.01.
            var text = Text(model, "Text", new Vector3(0f, header ? 0.04f : 0.02f, 0.1f), new Vector2(380, Height),
                header ? 22 : 14, HorizontalAlignment.Center, bold: true);
            text.Color = header ? Color.FromHex("#F5E6B8") : Color.FromHex("#9AA6C2");
            // Around the model's origin the separator reaches down to -0.20 and the header to
            // -0.32, so each bar stays inside its own row height.
            if (!header) Bar(model, new Vector3(0f, -0.14f, 0f));
            else Bar(model, new Vector3(0f, -0.24f, 0f));
            // The label must be assigned here: SetData skips a null label without an error, and
            // the row would never show its data.
            if (header) root.AddComponent<TopHeaderCellView>(v => v._text = text);
            else root.AddComponent<SeparatorCellView>(v => v._text = text);
        }

        private static void Bar(SceneObject model, Vector3 at)
        {
            var bar = new SceneObject("Bar", model);
            bar.Transform.LocalPosition = at;
            bar.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = BarMesh;
                r.Material = new Material { Name = "Separator Bar", Color = Color.FromHex("#3A4663") };
                r.Material.EnableKeyword("UNLIT");
            });
        }
    }

    private static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Vector3 position, float gloss)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        return obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            // Each part gets its own material, so recolouring one row's material leaves the other
            // rows as they are.
            var m = new Material(Shader.Find("Block")) { Name = "Leaderboard Block", Color = Color.White };
            m.SetFloat("_Glossiness", gloss);
            m.SetFloat("_Specular", 0.35f);
            m.SetFloat(RowLooks.LightIntensityProperty, 1f);
            m.SetColor(RowLooks.LightColorProperty, Color.White);
            // Starts with the second colour of RowLooks.Regular, under plain white light at
            // intensity 1.
            m.SetColor(RowLooks.ColorProperty, Color.FromHex("#3A4560"));
            m.SetFloat("_Shadow_Position", -1f);
            r.Material = m;
        });
    }

    private static RichTextLabel Text(SceneObject parent, string name, Vector3 position, Vector2 box, float fontSize,
        HorizontalAlignment alignment, bool bold)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        return obj.AddComponent<RichTextLabel>(l =>
        {
            l.WorldSpace = true;
            l.WorldBoxSize = box;
            l.PixelsPerUnit = PixelsPerUnit;
            l.FontName = bold ? FontLibrary.BoldName : null;
            l.FontSize = fontSize;
            l.Color = Color.White;
            l.HorizontalAlignment = alignment;
            l.VerticalAlignment = VerticalAlignment.Middle;
            // Copies the label's settings and changes only the wrapping, so long text stays on one
            // line.
            l.Settings = l.Settings with { WordWrap = false };
        });
    }
}
