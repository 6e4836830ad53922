/*
 * Binds data to the chart's row views and checks the texts, colours and materials that result.
 * Each test instantiates a view from RowTemplates, calls SetData one or more times as a recycling
 * list would, and reads the view's fields. A LeaderboardWorld supplies the loop for the scene
 * objects; since it replaces static state, the class sits in an xUnit collection, whose tests do
 * not run in parallel with each other.
 */
using Client.Leaderboards.Prizes;
using Client.Leaderboards.Rows;
using Runtime.Core;
using Runtime.Rendering;

namespace Client.Tests.Leaderboards;

/// <summary>The chart's row views as the list binds and rebinds them.</summary>
[Collection(Presentation.PresentationLoopCollection.Name)]
public sealed class RowViewTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case gets its own world, and
    /// Dispose ends it.
    /// </summary>
    private readonly LeaderboardWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static BlockCellView Block() => SceneObject.Instantiate(RowTemplates.Block).GetComponent<BlockCellView>()!;

    [Theory]
    [InlineData(27000, "$27,000")]
    [InlineData(1200, "$1,200")]
    [InlineData(900, "$900")]
    [InlineData(0, "")]
    [InlineData(null, "")]
    public void The_reward_shows_in_dollars_with_groups_or_nothing(int? reward, string shown)
    {
        // Null and 0 both show as an empty text, not as "$0". The height 12345 stays without a
        // comma, although rewards are grouped.
        var view = Block();
        view.SetData(new BlockData { DisplayName = "a", Height = 12345, Reward = reward, Rating = Rating.Top10 });
        Assert.Equal(shown, view._rewardText!.Text);
        Assert.Equal("12345", view._heightText!.Text);
        Assert.Equal("a", view._displayNameText!.Text);
    }

    [Fact]
    public void A_recycled_view_drops_the_reward_it_showed_and_heights_are_never_grouped()
    {
        var view = Block();
        // The first binding leaves a reward and a large height behind, so the second one fails the
        // test if it skips a field instead of overwriting it.
        view.SetData(new BlockData { DisplayName = "rich", Height = 1_000_000, Reward = 27000, Rating = Rating.Gold });
        view.SetData(new BlockData { DisplayName = "plain", Height = 0, Reward = 0, Rating = Rating.Regular });
        Assert.Equal(("", "0", "plain"), (view._rewardText!.Text, view._heightText!.Text, view._displayNameText!.Text));
        view.SetData(new BlockData { Height = 1_000_000 });
        Assert.Equal("1000000", view._heightText.Text);
    }

    /// <summary>
    /// The own row takes the Self look only where its rating is Top50 or Regular; from Top10 up the
    /// rating's look wins, so Gold stays gold.
    /// </summary>
    [Theory]
    [InlineData("Gold", true, "gold")]
    [InlineData("Top10", true, "top10")]
    [InlineData("Top50", true, "self")]
    [InlineData("Regular", true, "self")]
    [InlineData("Top50", false, "top50")]
    [InlineData("Regular", false, "regular")]
    public void The_own_row_keeps_a_medal_or_top_ten_colour_and_takes_its_own_below(string ratingName, bool own, string look)
    {
        var rating = Enum.Parse<Rating>(ratingName);
        var expected = look switch
        {
            "gold" => RowLooks.Gold,
            "top10" => RowLooks.Top10,
            "top50" => RowLooks.Top50,
            "regular" => RowLooks.Regular,
            _ => RowLooks.Self,
        };
        var view = Block();
        view.SetData(new BlockData { Rating = rating, IsCurrentUser = own });
        Assert.Equal(expected, view.AppliedColoring);
        // The colours must be on each renderer's own material instance; on a shared material, one
        // row's colour would show on other rows.
        foreach (var renderer in view._meshRenderers)
        {
            Assert.True(renderer.HasMaterialInstance);
            Assert.Equal(expected.blockBaseColor, renderer.Material!.GetColor("_Color"));
            Assert.Equal(expected.lightColor, renderer.Material.GetColor("_Light_Color"));
            Assert.Equal(expected.lightIntensity, renderer.Material.GetFloat("_Light_Intensity"));
        }
        Assert.Equal(expected.textColor, view._heightText!.Color);
        // Every renderer colours its own instance: the template's shared material stays as it was.
        Assert.NotSame(view._meshRenderers[0].Material, Block()._meshRenderers[0].Material);
    }

    [Fact]
    public void A_block_without_renderers_is_not_coloured()
    {
        var view = Block();
        var before = view._heightText!.Color;
        // With no renderers SetData leaves out the whole colouring step: no look is recorded and
        // the text keeps its colour, even for a Gold row.
        view._meshRenderers = [];
        view.SetData(new BlockData { Rating = Rating.Gold });
        Assert.Null(view.AppliedColoring);
        Assert.Equal(before, view._heightText.Color);
    }

    [Fact]
    public void Header_and_separator_rows_show_their_text()
    {
        var header = SceneObject.Instantiate(RowTemplates.Header).GetComponent<TopHeaderCellView>()!;
        var separator = SceneObject.Instantiate(RowTemplates.Separator).GetComponent<SeparatorCellView>()!;
        header.SetData(new TopHeaderData { Text = "Top 10 players" });
        separator.SetData(new SeparatorData { Text = "Below the top half" });
        Assert.Equal("Top 10 players", header._text!.Text);
        Assert.Equal("Below the top half", separator._text!.Text);
        // Data of another kind clears the text, so a separator does not keep the line of its last
        // binding.
        separator.SetData(new BlockData());
        Assert.Equal("", separator._text.Text);
    }
}
