/*
 * Sets up a camera, a light and six rows of ten spawned cards, then times frames while animations
 * are started on a fixed rota. The templates go to the spawner, the spawner makes the cards, and a
 * row's slot controller takes them over; the lists of rows, cards and zibbets are kept so the
 * measured loop can pick its targets by index. An unsampled run-in comes before the samples.
 * Nothing is random here, so two runs with the same arguments start the same animations on the
 * same frames.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.CardTable.Slots;
using Client.CardTable.Templates;
using Client.Presentation.Layout;
using Runtime.Core;
using Runtime.Platform;
using Runtime.Rendering;
using Runtime.Timing;

namespace Bench;

/// <summary>
/// Bench mode "cards": 60 card objects from the real templates on six rows (40 playing cards, 20 zibbets), each
/// chasing its slot with idle sway and drift; every half second a row shuffles, a card flips and a zibbet dissolves
/// out or in with its particles. Fixed 60 Hz clock; headless measures the CPU of the frame, windowed adds drawing
/// (unpaced, 405×720).
/// </summary>
internal static class CardTableBench
{
    public static int Run(bool windowed, int frames)
    {
        using var loop = new GameLoop(new FixedStepFrameClock(60));
        if (BenchWindow.Attach(loop, windowed) is not { } host) return BenchWindow.NoDisplay;
        using (host)
        {
            var camera = new SceneObject("Camera");
            camera.Transform.Position = new Vector3(0f, 0f, 11f);
            camera.Transform.LookAt(Vector3.Zero);
            camera.Tag = Camera.MainCameraTag;
            camera.AddComponent<Camera>(c => c.FieldOfView = 55f);
            var sun = new SceneObject("Sun");
            sun.Transform.LookAt(new Vector3(0.2f, -0.4f, -1f));
            sun.AddComponent<Light>(l => l.Type = LightType.Directional);
            var spawner = new SceneObject("Spawner").AddComponent<CardsSpawner>(s =>
            {
                s.playingCardTemplate = CardTemplates.PlayingCard();
                s.zibbetCardTemplate = CardTemplates.ZibbetCard();
            });
            var rows = new List<CardsSlotsController>();
            var zibbets = new List<ZibbetCard>();
            var all = new List<CardBase>();
            for (var r = 0; r < 6; r++)
            {
                var obj = new SceneObject($"Row{r}");
                // Row 0 lies at y = 4 and row 5 at 4 - 5 × 1.6 = -4, so the six rows are centred
                // on the point the camera looks at.
                obj.Transform.Position = new Vector3(0f, 4f - r * 1.6f, 0f);
                var layout = obj.AddComponent<HorizontalLayout3D>(h =>
                {
                    h.offsetX = 2.2f;
                    h.spacing = 0.46f;
                });
                var row = obj.AddComponent<CardsSlotsController>(c =>
                {
                    c._layout = layout;
                    c._slotPosFollowSpeed = 6f;
                });
                rows.Add(row);
                for (var i = 0; i < 10; i++)
                {
                    // Rows 0 to 3 hold playing cards, one suit to a row, with rank 2 + (i + r) %
                    // 13: the last card of row 3 gets 2 + 12 = 14. Card 3 of those rows carries a
                    // mutation. Rows 4 and 5 hold zibbets, the five variants twice in each row,
                    // with the last one disabled.
                    CardBase card = r < 4
                        ? spawner.SpawnPlayingCard(new Card { uniqueId = $"c{r}-{i}", rank = (ushort)(2 + (i + r) % 13), suit = (CardSuit)(r % 4), appliedEffect = i == 3 ? EntropyEffect.Mutation : null }, null)
                        : spawner.SpawnZibbet(new Zibbet { uniqueId = $"z{r}-{i}", typ = (ZibbetVariant)(i % 5), disabled = i == 9 }, null);
                    if (card is ZibbetCard z) zibbets.Add(z);
                    row.AddCard(card, raiseEvents: false);
                    all.Add(card);
                }
            }
            // Two seconds of game time at 60 Hz pass unsampled, so the cards' first move to their
            // slots is not measured.
            for (var i = 0; i < 120; i++) loop.RunFrame();
            var samples = new double[frames];
            var sw = new Stopwatch();
            for (var i = 0; i < frames; i++)
            {
                if (i % 30 == 0)
                {
                    // Counts the half seconds and picks the targets. At frame 90, k is 3: row 3
                    // shuffles, card 3 flips and zibbet 3 plays its creation. The shuffle uses k %
                    // 4, so it stays on the playing card rows, while the flip goes through all 60
                    // cards.
                    var k = i / 30;
                    rows[k % 4].AnimateShuffle(0.4f, 0.1f, 6.5f);
                    all[k % all.Count].AnimationVisuals?.Flip();
                    var z = zibbets[k % zibbets.Count];
                    if (k % 2 == 0) z.AnimateDestroy();
                    else z.Visuals?.PlayCreationAnimation();
                }
                // Restarted after the animations were triggered, so a sample holds what they cost
                // inside the frame and not the calls that start them.
                sw.Restart();
                loop.RunFrame();
                samples[i] = sw.Elapsed.TotalMilliseconds;
            }
            var stats = new SampleStats(samples);
            // The draw calls are those of the last frame alone, not a median like the times.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"[Bench] cards {(windowed ? "windowed" : "headless")}: {all.Count} cards on {rows.Count} rows, {frames} frames: median {stats.Median:0.000} ms, p95 {stats.Percentile(0.95):0.000} ms, draw calls {Renderer.LastFrameDrawCalls}"));
        }
        return 0;
    }
}
