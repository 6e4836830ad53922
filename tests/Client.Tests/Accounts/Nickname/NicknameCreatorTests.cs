/*
 * Tests the picker built from two switcher wheels, a random button and an availability label.
 * Picker supplies the random source and a check delegate that records the joined name and answers
 * at once. Scripted makes the picks predictable, and the frame counts are set around a pause of 90
 * frames. The picker draws its first pair while starting, so that pair also begins a check, which
 * later turns have to replace.
 */
using Client.Accounts.Nickname;
using Client.Accounts.Widgets;
using Runtime.Canvas;
using Runtime.Core;
using Xunit;

namespace Client.Tests.Accounts.Nickname;

/// <summary>The two-wheel picker on the manual clock (60 frames a second): its words, its random pick and its debounced check.</summary>
public sealed class NicknameCreatorTests : IDisposable
{
    private readonly AccountsWorld _world = new();
    private readonly List<string> _requests = [];

    public void Dispose() => _world.Dispose();

    /// <summary>Draws the given numbers in turn.</summary>
    private sealed class Scripted(params int[] draws) : Random
    {
        private int _next;

        /// <summary>
        /// Starts over when the list is used up and wraps each number into the range asked for.
        /// Only this overload is scripted; other calls on Random would draw real random numbers.
        /// </summary>
        public override int Next(int maxValue) => draws[_next++ % draws.Length] % maxValue;
    }

    /// <summary>
    /// The random source is assigned during setup because the first frame already uses it for the
    /// opening pick.
    /// </summary>
    private NicknameCreator Picker(Random random, bool taken = false)
    {
        var obj = new SceneObject("Picker");
        SwitcherUI Wheel(string name) => new SceneObject(name, obj).AddComponent<SwitcherUI>();
        var picker = obj.AddComponent<NicknameCreator>(n =>
        {
            n._nameSwitcher = Wheel("Adjective");
            n._subnameSwitcher = Wheel("Noun");
            n._randomNicknameButton = new SceneObject("Random", obj).AddComponent<UIButton>();
            n._availability = new SceneObject("Availability", obj).AddComponent<UILabel>();
            n.Random = random;
            n.IsNicknameAvailable = name =>
            {
                _requests.Add(name);
                return Task.FromResult(!taken);
            };
        });
        _world.Loop.RunFrames(1);
        return picker;
    }

    /// <summary>
    /// Covers the first word, the last word and a mixed pair, with the first number going to the
    /// adjective and the second to the noun.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0 }, "Brave", "Wolf")]
    [InlineData(new[] { 19, 19 }, "Storm", "Rune")]
    [InlineData(new[] { 10, 3 }, "Lucky", "Bear")]
    public void It_starts_on_an_independent_random_pick_of_the_twenty_by_twenty_words(int[] draws, string adjective, string noun)
    {
        var picker = Picker(new Scripted(draws));
        Assert.Equal((adjective, noun), (picker.CurrentName, picker.CurrentSubname));
        Assert.Equal((19, 19), (picker._nameSwitcher!.MaxIndex, picker._subnameSwitcher!.MaxIndex));
    }

    [Fact]
    public void The_random_button_may_draw_the_same_pair_again()
    {
        // Two numbers serve the opening pick and then repeat for the click, so 4 and 7 are drawn
        // both times.
        var picker = Picker(new Scripted(4, 7));
        var first = (picker.CurrentName, picker.CurrentSubname);
        picker._randomNicknameButton!.Click();
        Assert.Equal(first, (picker.CurrentName, picker.CurrentSubname));
        _world.Loop.RunFrames(100);
        // Only one request for the opening pick and the click together, since the click falls
        // within the first pause.
        Assert.Equal(["FrostStar"], _requests);
    }

    [Theory]
    [InlineData(false, NicknameCreator.AvailableText, true)]
    [InlineData(true, NicknameCreator.TakenText, false)]
    public void Fast_turns_of_the_wheels_ask_once_for_the_last_pair_a_pause_after_the_last_turn(bool taken, string shown, bool available)
    {
        var picker = Picker(new Scripted(0, 0), taken);
        _world.Loop.RunFrames(30);
        foreach (var _ in Enumerable.Range(0, 4))
        {
            // Four steps to the right take the adjective from index 0, Brave, to index 4, Frost,
            // while the noun stays Wolf.
            picker._nameSwitcher!.OnRight();
            _world.Loop.RunFrames(10);
        }
        Assert.Equal(NicknameCreator.CheckingText, picker._availability!.Text);
        // Null means no answer is known yet, which callers have to tell apart from false.
        Assert.Null(picker.Available);
        // The last turn is 10 frames old, so this reaches 85 and nothing is sent; 10 more make 95.
        // The opening pick's own pause would have ended by now, so the empty list also shows that
        // its check was cancelled.
        _world.Loop.RunFrames(75);
        Assert.Empty(_requests);
        _world.Loop.RunFrames(10);
        Assert.Equal("FrostWolf", Assert.Single(_requests));
        Assert.Equal(shown, picker._availability.Text);
        Assert.Equal(available, picker.Available);
    }
}
