/*
 * Checks the scoring row and the preview row of the combination display through the text they
 * produce. Spawned labels rise, queue, and fly into the row one after another, where they add to
 * an open box or open a new one. The loop runs at 0.1 s a frame, so waits are counted in tenths of
 * a second. The constructor subscribes to a static sound event to count the cues, and Dispose must
 * unsubscribe.
 */
using System.Numerics;
using Client.Backend.Records;
using Client.CardTable.Scoring;
using Client.GamePanels.Combo;
using Client.Session.Hubs;
using Client.Tests.CardTable;
using Runtime.Tweens;

namespace Client.Tests.GamePanels;

public sealed class ComboUIHandlerTests : CardTableLoopTest
{
    private readonly ComboUIHandler _combo;
    private int _cues;

    // A rise and a flight take 0.3 s each: three frames of 0.1 s.
    public ComboUIHandlerTests() : base(0.1)
    {
        _combo = ComboDisplayBuilder.Create(PanelTestKit.Canvas(), PanelTestKit.Context(), null);
        SoundsEvents.OnScoreAnimated += OnCue;
        Loop.RunFrames(1);
    }

    private void OnCue() => _cues++;

    public override void Dispose()
    {
        // The event is static, so a handler left attached would keep this instance alive and go on
        // counting cues raised by other tests.
        SoundsEvents.OnScoreAnimated -= OnCue;
        base.Dispose();
    }

    /// <summary>
    /// Mult, Div and Score write x, / and + in front. A whole value has no decimals, and any other
    /// has exactly two, so 2.5 becomes 2.50 and 0.333 becomes 0.33.
    /// </summary>
    [Theory]
    [InlineData(ComboValueType.Mult, 2f, "x2")]
    [InlineData(ComboValueType.Mult, 2.5f, "x2.50")]
    [InlineData(ComboValueType.Mult, 0.333f, "x0.33")]
    [InlineData(ComboValueType.Mult, 120f, "x120")]
    [InlineData(ComboValueType.Div, 2f, "/2")]
    [InlineData(ComboValueType.Score, 120f, "+120")]
    [InlineData(ComboValueType.Score, 2.9999999f, "+3")]
    public void Value_boxes_write_their_sign_and_a_whole_or_two_decimal_number(ComboValueType type, float value, string text) =>
        Assert.Equal(text, ComboNumbers.Text(type, value));

    [Fact]
    public void A_box_hides_at_zero_and_setting_its_own_value_again_starts_no_punch()
    {
        var box = _combo._previewPermMult!;
        box.Value = 3f;
        Assert.True(box.SceneObject.ActiveSelf);
        // One second lets the punch from the first change end; without the wait, the check after
        // the repeated value could not tell an old punch from a new one.
        Loop.RunFrames(10);
        Assert.False(TweenManager.Default.IsTweening(ManualPreferredSizeCalculator.PunchTweenId));

        box.Value = 3f;
        Assert.False(TweenManager.Default.IsTweening(ManualPreferredSizeCalculator.PunchTweenId));
        box.Value = 0f;
        Assert.False(box.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_preview_shows_the_name_and_permanent_multiplier_until_reset()
    {
        _combo.ShowPreviewCombo(Combination.OnePair, 2f);
        Loop.RunFrames(1);
        Assert.Equal(("One Pair x2", true, false), (_combo.PreviewLine, _combo.PreviewShown, _combo.ScoringShown));

        _combo.Reset();
        Assert.Equal(("", false, false), (_combo.PreviewLine, _combo.PreviewShown, _combo.ScoringShown));
    }

    [Fact]
    public void Labels_spawned_at_once_reach_the_row_one_at_a_time_in_the_order_their_rises_ended()
    {
        _combo.ShowScoringLog();
        _combo.SpawnAddValueLabel(10f, ComboValueType.Score, new Vector3(50f, 100f, 0f));
        _combo.SpawnAddValueLabel(5f, ComboValueType.Score, new Vector3(100f, 100f, 0f));
        _combo.SpawnMultValueLabel(2f, ComboValueType.Mult, new Vector3(150f, 100f, 0f));
        _combo.SpawnAddValueLabel(7f, ComboValueType.Score, new Vector3(200f, 100f, 0f));
        _combo.SpawnMultValueLabel(1.5f, ComboValueType.Mult, new Vector3(250f, 100f, 0f));

        // Three frames finish the rises and the fourth lets the labels join the queue, before any
        // has landed.
        Loop.RunFrames(4);
        Assert.Equal(5, _combo.QueuedLabels);
        var seen = new List<string>();
        for (var frame = 0; frame < 40 && _combo.QueuedLabels > 0; frame++)
        {
            Loop.RunFrames(1);
            if (seen.Count == 0 || seen[^1] != _combo.ScoringLine) seen.Add(_combo.ScoringLine);
        }

        // The +5 joins the open +10 box, but the +7 comes after x2 and opens its own, which keeps
        // the order of operations readable. Prepending the empty line and removing duplicates
        // makes the result the same whether or not the empty row was sampled.
        Assert.Equal(["", "+10", "+15", "+15 | x2", "+15 | x2 | +7", "+15 | x2 | +7 | x1.50"], seen.Prepend("").Distinct());
        Assert.Equal(5, _cues);
    }

    [Fact]
    public void Combination_labels_add_into_the_combination_box_or_open_one_with_the_cached_combination()
    {
        _combo.ShowScoringLog();
        _combo.SpawnAddComboValueLabel(5f, ComboValueType.Score, Vector3.Zero);
        Loop.RunFrames(12);
        Assert.Equal("High Card +5", _combo.ScoringLine);

        _combo.Reset();
        // The recorded Flush is not used while the One Pair box is last in the row: 4 and 6 add up
        // there to +10. It comes into play at the end of the test.
        _combo.RecordPermComboValues(Combination.Flush, 3f);
        _combo.SpawnPermComboUI(Combination.OnePair, 2f);
        _combo.SpawnAddComboValueLabel(4f, ComboValueType.Score, Vector3.Zero);
        _combo.SpawnAddComboValueLabel(6f, ComboValueType.Score, Vector3.Zero);
        _combo.SpawnAddValueLabel(3f, ComboValueType.Score, Vector3.Zero);
        Loop.RunFrames(30);
        Assert.Equal("One Pair +10 x2 | +3", _combo.ScoringLine);

        // The plain +3 box now stands last, so this label cannot join One Pair and opens a new box
        // from the recorded Flush with its x3.
        _combo.SpawnAddComboValueLabel(1f, ComboValueType.Score, Vector3.Zero);
        Loop.RunFrames(12);
        Assert.Equal("One Pair +10 x2 | +3 | Flush +1 x3", _combo.ScoringLine);
    }

    [Fact]
    public void The_end_of_the_hand_animation_empties_both_rows()
    {
        var context = _combo._sessionContext!;
        _combo.SpawnPermComboUI(Combination.Straight, 4f);
        _combo.ShowScoringLog();
        Assert.Single(_combo.Sections);

        context.LocalGameEvents.RaiseHandAnimationFinished(false);
        Assert.Equal((0, false, false), (_combo.Sections.Count, _combo.PreviewShown, _combo.ScoringShown));
    }
}
