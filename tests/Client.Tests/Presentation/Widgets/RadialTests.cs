/*
 * Checks the radial widgets both as geometry and over time. The geometry tests pass a circle
 * through Draw, which lays it out in a panel of its own and returns the context holding the
 * generated meshes: index 0 is the arc, and 1 and 2 are its end caps. The timed tests move the
 * inherited loop forward with Seconds or Frames, so what an assertion expects depends on the time
 * already spent in that test.
 */
using Client.Presentation.Widgets;
using Runtime.UIDocuments;

namespace Client.Tests.Presentation.Widgets;

public class RadialTests : PresentationLoopTest
{
    /// <summary>
    /// Refresh has to come before Draw, since the layout pass gives the circle the size its meshes
    /// are built from. The 500 by 500 panel leaves room for the requested size.
    /// </summary>
    private static MeshGenerationContext Draw(RadialCircle circle, float width, float height)
    {
        var panel = new UIPanel();
        panel.Root.Add(circle);
        circle.SetSize((int)width, (int)height);
        circle.Style.AlignSelf = Align.FlexStart;
        panel.Refresh(500, 500);
        var context = new MeshGenerationContext(circle);
        circle.Draw(context);
        return context;
    }

    /// <summary>
    /// A full turn has 64 segments, so 0.75 of a turn gives 48. A tenth would give only 6.4 and is
    /// raised to the minimum of 8.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 8)]
    [InlineData(0.75f, 48)]
    public void The_arc_has_at_least_eight_segments(float end, int segments)
    {
        var mesh = Draw(new RadialCircle { End = end }, 100, 100);
        Assert.Equal(3, mesh.Meshes.Count);
        // Each segment boundary carries an outer and an inner vertex, and n segments have n + 1
        // boundaries: 8 segments make 18 vertices.
        Assert.Equal(2 * segments + 2, mesh.Meshes[0].VertexCount);
        Assert.Equal(26, mesh.Meshes[1].VertexCount);
        // 72 indices are 24 triangles, which fits a fan of one centre vertex and 25 rim vertices.
        Assert.Equal(72, mesh.Meshes[1].IndexCount);
    }

    [Fact]
    public void An_empty_or_backward_arc_draws_nothing_and_more_than_a_turn_is_a_full_ring()
    {
        Assert.Empty(Draw(new RadialCircle { Start = 0.5f, End = 0.5f }, 100, 100).Meshes);
        Assert.Empty(Draw(new RadialCircle { Start = 0.6f, End = 0.2f }, 100, 100).Meshes);
        var full = Draw(new RadialCircle { End = 1.5f }, 100, 100);
        Assert.Equal(2 * 64 + 2, full.Meshes[0].VertexCount);
        // A closed ring ends where it starts, so the centres of both caps coincide.
        Assert.Equal(full.Meshes[1].Vertices[0].Position.X, full.Meshes[2].Vertices[0].Position.X, 3);
        Assert.Equal(full.Meshes[1].Vertices[0].Position.Y, full.Meshes[2].Vertices[0].Position.Y, 3);
    }

    [Fact]
    public void A_wide_circle_uses_the_shorter_side_and_centres_the_ring()
    {
        // The radius is 60 / 2 = 30 about (50, 30). Taken from the width it would be 50, and the
        // first vertex would land at y = -20.
        var mesh = Draw(new RadialCircle { End = 0.25f }, 100, 60);
        var first = mesh.Meshes[0].Vertices[0].Position;
        // Start at the top: (50, 30 - 30).
        Assert.Equal(50f, first.X, 3);
        Assert.Equal(0f, first.Y, 3);
    }

    [Fact]
    public void A_stroke_wider_than_the_radius_gives_a_filled_sector()
    {
        var circle = new RadialCircle { End = 0.5f };
        // 50 - 80 would be a negative inner radius; it stops at 0, so the inner vertices collapse
        // onto the centre (50, 50).
        circle.SetStrokeWidth(80);
        var mesh = Draw(circle, 100, 100);
        var inner = mesh.Meshes[0].Vertices[1].Position;
        Assert.Equal(50f, inner.X, 3);
        Assert.Equal(50f, inner.Y, 3);
        // Caps are centred 40 from the centre (inner radius 0 + half the stroke).
        Assert.Equal(10f, mesh.Meshes[1].Vertices[0].Position.Y, 3);
    }

    [Fact]
    public void Progress_is_clamped_and_animates_along_the_curve()
    {
        var ring = new RadialProgress();
        Root.Add(ring);
        ring.SetProgress(1.5f);
        Assert.Equal(1f, ring.Progress);
        // Without a duration the value is set at once, so the animation below starts from 0.
        ring.SetProgress(0f);
        ring.SetProgress(0.5f, 0.6f);
        Seconds(0.3);
        // Halfway through the 0.6 s a linear run would stand at 0.25; the lower bound of 0.3
        // requires a curve that is fast at first.
        Assert.InRange(ring.Progress, 0.3f, 0.49f);
        Seconds(0.35);
        Assert.Equal(0.5f, ring.Progress);
    }

    [Fact]
    public void A_second_colour_change_stops_the_first_and_starts_from_the_colour_reached()
    {
        var ring = new RadialProgress();
        ring.SetColor(Runtime.Rendering.Color.Black);
        ring.SetColorSmooth(Runtime.Rendering.Color.White, 0.6f);
        Seconds(0.3);
        var reached = ring.radialCircle.color;
        ring.SetActiveColor();
        Frames(1);
        // Restarting from black would drop the red channel below the grey already reached.
        Assert.True(ring.radialCircle.color.R >= reached.R - 0.01f);
        // 0.7 s outlasts the 0.3 s left of the first change, so a first change still running would
        // have ended on white.
        Seconds(0.7);
        Assert.Equal(RadialProgress.colorActive, ring.radialCircle.color);
    }

    [Fact]
    public void Stop_before_start_only_marks_the_spinner_stopping_and_a_start_works_after()
    {
        var spinner = new LoadingSpinner();
        Root.Add(spinner);
        spinner.Stop();
        Assert.False(spinner.isActive);
        Assert.True(spinner.IsStopping);
        spinner.Start();
        Assert.True(spinner.isActive);
        Seconds(0.3);
        Assert.Equal(1f, spinner.radialCircle.Style.Opacity);
        Seconds(1.0);
        Assert.True(spinner.radialCircle.End > 0.3f);
        Assert.NotEqual(0f, spinner.radialCircle.Style.Rotate ?? 0f);
    }

    [Fact]
    public void Stop_fades_out_between_50_and_300_ms_and_a_second_stop_does_nothing()
    {
        var spinner = new LoadingSpinner();
        Root.Add(spinner);
        spinner.Start();
        Seconds(1.0);
        spinner.Stop();
        spinner.Stop();
        Frames(2);
        // The fade waits 50 ms, so two frames after the stop the spinner is still opaque.
        Assert.Equal(1f, spinner.radialCircle.Style.Opacity);
        Seconds(0.16);
        Assert.InRange(spinner.radialCircle.Style.Opacity ?? 1f, 0.05f, 0.95f);
        Seconds(0.15);
        Assert.Equal(0f, spinner.radialCircle.Style.Opacity);
        // An unchanged arc end half a second later shows that the arc animation has ended, not
        // merely become invisible.
        var end = spinner.radialCircle.End;
        Seconds(0.5);
        Assert.Equal(end, spinner.radialCircle.End);
    }

    [Fact]
    public void StartInstant_jumps_to_about_three_quarters_of_a_turn()
    {
        var spinner = new LoadingSpinner();
        Root.Add(spinner);
        spinner.StartInstant();
        Assert.True(spinner.isActive);
        // No frame has run since the start, so the arc must be set within the call itself.
        Assert.InRange(spinner.radialCircle.End - spinner.radialCircle.Start, 0.7f, 0.75f);
    }
}
