/*
 * Checks the account merge dialog: MarkupLines.Parse, which splits marked-up text into plain
 * styled lines, and MergeChoiceView, which shows two accounts and raises the user's choice. The
 * view test wires buttons and labels by hand, runs a frame and then reads the label texts and
 * clicks.
 */
using Client.Accounts.Social;
using Runtime.Canvas;
using Runtime.Core;
using Xunit;

namespace Client.Tests.Accounts.Social;

public sealed class MergeChoiceViewTests : IDisposable
{
    private readonly AccountsWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("<b>Ann</b>\n<size=50>(BLCK 12)</size>", "Ann", true, 100, "(BLCK 12)", false, 50)]
    [InlineData("<b></b>\n<size=50>(BLCK 0)</size>", "", true, 100, "(BLCK 0)", false, 50)]
    [InlineData("Ann<b>\n(BLCK 3)", "Ann", true, 100, "(BLCK 3)", false, 100)]
    [InlineData("a < b\nx", "a < b", false, 100, "x", false, 100)]
    public void Line_markup_becomes_one_plain_line_each_with_its_style(string markup, string first, bool firstBold, int firstSize,
        string second, bool secondBold, int secondSize)
    {
        var lines = MarkupLines.Parse(markup);
        Assert.Equal([new(first, firstBold, firstSize), new MarkupLines.Line(second, secondBold, secondSize)], lines);
    }

    [Fact]
    public void Each_button_names_its_account_with_the_height_below_and_raises_its_choice_only_while_enabled()
    {
        var obj = new SceneObject("Merge");
        UILabel Label() => new SceneObject("L", obj).AddComponent<UILabel>();
        var view = obj.AddComponent<MergeChoiceView>(v =>
        {
            v.guestButton = new SceneObject("G", obj).AddComponent<UIButton>();
            v.socialButton = new SceneObject("S", obj).AddComponent<UIButton>();
            v.guestButtonLabel = Label();
            v.guestButtonDetail = Label();
            v.socialButtonLabel = Label();
            v.socialButtonDetail = Label();
        });
        var chosen = new List<string>();
        view.OnGuestChosen += () => chosen.Add("guest");
        view.OnSocialChosen += () => chosen.Add("social");
        _world.Loop.RunFrames(1);

        // The second height is the largest unsigned 64-bit value, so a signed or narrower type on
        // the way to the label would show up here.
        view.SetButtonTexts("Ann", 12, "Bo", 18446744073709551615);
        Assert.Equal(("Ann", "(BLCK 12)", "Bo", "(BLCK 18446744073709551615)"),
            (view.guestButtonLabel!.Text, view.guestButtonDetail!.Text, view.socialButtonLabel!.Text, view.socialButtonDetail!.Text));
        // A null name empties the detail line too, so no height is left standing without an
        // account.
        view.SetUsernames(null, "Bo");
        Assert.Equal(("", "", "Bo"), (view.guestButtonLabel.Text, view.guestButtonDetail.Text, view.socialButtonLabel.Text));

        view.socialButton!.Click();
        view.guestButton!.Click();
        view.Enabled = false;
        view.guestButton.Click();
        // The click made while the view was disabled adds nothing, and the two before it appear in
        // click order.
        Assert.Equal(["social", "guest"], chosen);
    }
}
