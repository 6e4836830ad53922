using System.Numerics;
using Client.Accounts.Settings;
using Client.CardTable.Deck;
using Client.Presentation.Widgets;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Rendering;
using Color = Runtime.Rendering.Color;

namespace Client.GamePanels.Desks;

/// <summary>Builds desks: lit slabs on sliding panels that rise from below the screen, and the game view's hand desk.</summary>
public static class DeskBuilder
{
    /// <summary>Where the game view's hand desk stands opened: behind the hand row, leaning back.</summary>
    public static readonly Vector3 HandDeskOpened = new(0f, -2.45f, -0.7f);

    /// <summary>A desk slab on <paramref name="holder"/>, whose look <see cref="DeskVisuals"/> drives; it opens at <paramref name="openedAt"/>.</summary>
    public static SlidingPanel Desk(SceneObject holder, string name, Vector3 openedAt, float width, float drop = 1.7f)
    {
        holder.Transform.Position = openedAt - new Vector3(0f, drop, 0f);
        var slab = new SceneObject("Slab", holder);
        slab.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);
        var renderer = slab.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Cube(width, 0.9f, 0.5f);
            r.Material = new Material(Shader.Find("Block")) { Name = name, Color = Color.FromHex("#6B4A2F") };
            r.Material.SetFloat("_Glossiness", 0.4f);
            r.Material.SetFloat("_Specular", 0.3f);
        });
        var sparks = new SceneObject("Sparks", holder);
        sparks.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.3f);
        var particles = sparks.AddComponent<Runtime.Rendering.Particles.ParticleSystem>(p =>
        {
            p.Loop = true;
            p.EmissionRate = 12f;
            p.ShapeExtents = new Vector3(width / 2f, 0.05f, 0f);
            p.StartSize = 0.08f;
            p.StartLifetime = 1.2f;
            p.Seed = 3;
            p.PlayOnAwake = true;
        });
        sparks.AddComponent<VFXDisable>();
        var panel = holder.AddComponent<SlidingPanel>(p =>
        {
            p._closedPos = holder.Transform.LocalPosition;
            p._openedPos = openedAt;
            p._animationTime = 0.45f;
        });
        slab.AddComponent<DeskVisuals>(v =>
        {
            v._meshRenderer = renderer;
            v._slidingPanel = panel;
            v._particleSystem = particles;
        });
        return panel;
    }

    /// <summary>
    /// The game view's hand desk under <paramref name="view"/> with the view's <see cref="DesksControl"/>: it rises when
    /// the own block has presented itself and sinks while the stack animates and once the played hand is scored.
    /// </summary>
    public static DesksControl HandDesk(SceneObject view, BlockSessionContext context, CardDeckHoverAnimation deck)
    {
        // Closed it sinks well below the window's lower edge.
        var desk = Desk(new SceneObject("Hand Desk", view), "Hand Desk", HandDeskOpened, 4.3f, drop: 2.8f);
        return view.AddComponent<DesksControl>(d =>
        {
            d._sessionContext = context;
            d._deskPanel = desk;
            // The deck greys out with the desk and comes back to colour when it opens.
            d._cardDeckMeshAnimation = deck;
        });
    }
}
