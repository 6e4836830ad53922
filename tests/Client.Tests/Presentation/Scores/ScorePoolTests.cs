/*
 * Checks how a score pool turns values into plate text and recycles its plates. The pool tests
 * build a pool through Pool, show plates with ShowScore and then step the loop inherited from
 * TextLoopTest, because fading and hiding progress with its frames. Two of them depend on a fourth
 * showing taking back the oldest of three plates.
 */
using System.Numerics;
using Client.Presentation.Scores;
using Runtime.Core;

namespace Client.Tests.Presentation.Scores;

public sealed class ScorePoolTests : TextLoopTest
{
    private ScorePool Pool(float timeOfAppearance = 1f) => new SceneObject("scores").AddComponent<ScorePool>(p =>
    {
        p.template = ScorePlateTemplate.Create();
        p._timeOfAppearance = timeOfAppearance;
    });

    [Theory]
    [InlineData(2.5, "2.5")]
    [InlineData(3, "3")]
    [InlineData(1234.5, "1234.5")]
    public void Plate_numbers_use_the_invariant_general_format(double value, string text)
        => Assert.Equal(text, new ScoreInfo(value, ScorePlateType.Score).Value);

    /// <summary>
    /// A float widened to double before formatting would turn 0.1f into 0.10000000149011612, so the
    /// single-precision value itself has to be formatted.
    /// </summary>
    [Theory]
    [InlineData(2.3f, "2.3")]
    [InlineData(0.1f, "0.1")]
    [InlineData(3f, "3")]
    public void Single_precision_scores_show_as_written_not_widened(float value, string text)
        => Assert.Equal(text, new ScoreInfo(value, ScorePlateType.Mult).Value);

    [Fact]
    public void A_fourth_plate_reuses_the_first_and_restarts_its_fade()
    {
        var pool = Pool();
        var first = pool.ShowScore(Vector3.Zero, new ScoreInfo(1, ScorePlateType.Score));
        Loop.RunFrames(4);
        // Proves the fade had begun, so the alpha of 1 checked after the reuse can only come from
        // a restart.
        Assert.True(first.Alpha < 0.8f, $"alpha {first.Alpha}");
        pool.ShowScore(Vector3.Zero, new ScoreInfo(2, ScorePlateType.Mult));
        pool.ShowScore(Vector3.Zero, new ScoreInfo(3, ScorePlateType.Reward));
        var fourth = pool.ShowScore(new Vector3(1, 2, 3), new ScoreInfo(4, ScorePlateType.Mult));
        Assert.Same(first, fourth);
        // The reused plate moves behind the two shown after it, so the end of the list holds the
        // newest showing.
        Assert.Same(fourth, pool._pool[^1]);
        Assert.Equal(1f, fourth.Alpha, 3);
        Assert.Equal("4", fourth._scoreLabel!.Text);
        Assert.Equal(new Vector3(1, 2, 3), fourth.Transform.Position);
    }

    [Fact]
    public void A_reused_plate_is_not_hidden_by_the_timer_of_its_earlier_showing()
    {
        var pool = Pool(timeOfAppearance: 1f);
        var first = pool.ShowScore(Vector3.Zero, new ScoreInfo(1, ScorePlateType.Score));
        pool.ShowScore(Vector3.Zero, new ScoreInfo(2, ScorePlateType.Score));
        pool.ShowScore(Vector3.Zero, new ScoreInfo(3, ScorePlateType.Score));
        Loop.RunFrames(6);
        // At the first check below, 13 frames have passed since the plate's first showing but only
        // 7 since this one, so a leftover timer would already have hidden it.
        var again = pool.ShowScore(Vector3.Zero, new ScoreInfo(4, ScorePlateType.Score));
        Assert.Same(first, again);
        Loop.RunFrames(7); // past the first showing's 1 s and the hide tween
        Assert.True(again.SceneObject.ActiveSelf);
        Loop.RunFrames(8); // past its own 1 s and the hide tween
        Assert.False(again.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_plate_fades_out_linearly_and_hides_after_its_time()
    {
        var pool = Pool(timeOfAppearance: 1f);
        var plate = pool.ShowScore(Vector3.Zero, new ScoreInfo(5, ScorePlateType.Reward));
        Loop.RunFrames(6);
        Assert.InRange(plate.Alpha, 0.3f, 0.6f);
        Loop.RunFrames(8);
        Assert.False(plate.SceneObject.ActiveSelf);
    }
}
