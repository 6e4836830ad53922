/*
 * Runs the seeded game scene and sends rays through the owned zibbet cards as the screen shows
 * them. For each card, five points of its face are projected to the screen and cast back into the
 * scene, and the collider met must belong to that card. The horizontal screen extents gathered on
 * the way are sorted at the end and compared pairwise for overlap. Positions are read only after
 * the scene has been stepped, as they depend on the layout at that moment.
 */
using Client.Tests.TableView;
using System.Numerics;
using Client.BlockStack;
using Client.BlockStack.Scroller;
using Client.CardTable.Cards;
using Client.Session.Options;
using Client.Tests.Scenes;
using Runtime.Physics;
using Runtime.Rendering;

namespace Client.Tests.BlockStack;

/// <summary>The owned zibbets on the own block: where each is drawn, a press meets that zibbet, and no two overlap.</summary>
public sealed class OwnZibbetHitAreaSceneTests
{
    [Fact]
    public void Every_owned_zibbet_on_the_own_block_takes_the_presses_where_it_is_drawn_and_none_overlaps_its_neighbour()
    {
        using var app = new SceneFixture(new SceneRunOptions { SeedGame = GameSeed.Parse("40:1,2,3,8,18,21,24") });
        var context = app.EnterTheGame();
        var scroller = app.UntilFound<SlotsScrollController>(60);
        var own = (PlayingBlock)context.View().PlayerBlock!;
        app.Step(300);
        var cards = own.SlotsController.GetCards().OfType<ZibbetCard>().ToList();
        // Seven matches the seven numbers after the colon in the seed. The count also keeps the
        // loop below from passing on an empty row.
        Assert.Equal(7, cards.Count);
        // Cameras that render into a texture are left out; of those drawing to the screen, the one
        // with the greatest depth is used.
        var camera = Camera.AllCameras.Where(c => c.IsActiveAndEnabled && c.TargetTexture == null).OrderByDescending(c => c.Depth).First();
        var rects = new List<(float Left, float Right)>();
        foreach (var card in cards)
        {
            var world = card.Transform.LocalToWorld;
            // The card's face as drawn, 80% of it inwards from each edge.
            var corners = new[] { new Vector2(-0.4f, -0.4f), new Vector2(0.4f, -0.4f), new Vector2(-0.4f, 0.4f), new Vector2(0.4f, 0.4f), Vector2.Zero }
                .Select(p => Vector3.Transform(new Vector3(p.X * Client.CardTable.Templates.CardTemplates.Width, p.Y * Client.CardTable.Templates.CardTemplates.Height, 0f), world))
                .ToList();
            foreach (var point in corners)
            {
                var screen = camera.WorldToScreenPoint(point);
                // Going through screen coordinates makes the ray start from the camera, as a press
                // does, so a collider lying in front of the card can be the one that is met.
                var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
                Assert.True(Physics.Raycast(ray, out var hit), $"nothing takes a press on zibbet {card.Zibbet.protoId}");
                Assert.True(IsSelfOrBelow(hit.Collider.SceneObject, card.SceneObject),
                    $"a press where zibbet {card.Zibbet.protoId} is drawn meets '{hit.Collider.SceneObject.Name}'");
            }
            // The extent covers the sampled 80% of the face, so it is this inner part that must
            // stay clear of the neighbour.
            var xs = corners.Select(p => camera.WorldToScreenPoint(p).X).ToList();
            rects.Add((xs.Min(), xs.Max()));
        }
        var byLeft = rects.OrderBy(r => r.Left).ToList();
        // Once sorted by left edge, comparing neighbours is enough: if each starts at or after the
        // end of the one before, no other pair can overlap. Touching edges pass.
        for (var i = 1; i < byLeft.Count; i++) Assert.True(byLeft[i].Left >= byLeft[i - 1].Right, "two owned zibbets overlap on screen");
    }

    /// <summary>
    /// Walks up the parents from the object that was hit, because a collider may sit on a child of
    /// the card. Reaching the root without meeting the card gives false.
    /// </summary>
    private static bool IsSelfOrBelow(Runtime.Core.SceneObject hit, Runtime.Core.SceneObject target)
    {
        for (var o = hit; o != null; o = o.Parent)
            if (ReferenceEquals(o, target)) return true;
        return false;
    }
}
