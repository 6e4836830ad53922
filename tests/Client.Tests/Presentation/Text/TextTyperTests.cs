/*
 * Checks a typer that reveals and erases the texts of its labels token by token, a token being a
 * letter or a sprite tag. The typer keeps a full text for each label apart from what is on screen,
 * and many tests are about which of the two wins when a label is written while erased or half
 * erased. TypeAll and EraseAll are routines that need frames, and their Fast forms finish within
 * the call. Count connects the sound events to two counters, so cues can be compared with steps.
 */
using Client.Presentation.Text;
using Client.Session.Hubs;
using Runtime.Core;
using Runtime.RichText;
using Runtime.Routines;

namespace Client.Tests.Presentation.Text;

public sealed class TextTyperTests : TextLoopTest
{
    private int _printed;
    private int _erased;

    /// <summary>
    /// The labels get their text before AddText, because the typer takes the text it finds there as
    /// the full one. They are returned in the order of the arguments.
    /// </summary>
    private (TextTyper Typer, RichTextLabel[] Labels) Typer(params string[] texts)
    {
        var obj = new SceneObject("typer");
        var labels = texts.Select(t =>
        {
            var label = new SceneObject("label", obj).AddComponent<RichTextLabel>();
            label.Text = t;
            return label;
        }).ToArray();
        var typer = obj.AddComponent<TextTyper>(t => t.Localization = Localization);
        foreach (var label in labels) typer.AddText(label);
        return (typer, labels);
    }

    private void Printed() => _printed++;

    private void Erased() => _erased++;

    /// <summary>
    /// Called after the typer is built and before a run, so that only cues of the run under test
    /// are counted.
    /// </summary>
    private void Count()
    {
        SoundsEvents.OnSymbolIsPrinted += Printed;
        SoundsEvents.OnSymbolIsErased += Erased;
    }

    /// <summary>
    /// Tests that did not call Count end here too; removing a handler that was not added does
    /// nothing.
    /// </summary>
    public override void Dispose()
    {
        SoundsEvents.OnSymbolIsPrinted -= Printed;
        SoundsEvents.OnSymbolIsErased -= Erased;
        base.Dispose();
    }

    /// <summary>
    /// Three tokens make three steps, and the first is on screen before any frame has run. A fourth
    /// pass changes no text but still raises the cue, hence 4 cues for 3 tokens.
    /// </summary>
    [Fact]
    public void A_sprite_tag_types_as_one_step_and_the_last_pass_only_raises_the_cue()
    {
        var (typer, labels) = Typer("a<sprite=3>b");
        Count();
        var seen = new List<string>();
        var run = typer.TypeAll();
        for (int i = 0; i < 6 && !!run.IsRunning; i++)
        {
            seen.Add(labels[0].Text);
            Loop.RunFrames(1);
        }
        Assert.Equal(["a", "a<sprite=3>", "a<sprite=3>b", "a<sprite=3>b"], seen.Take(4));
        Assert.True(!run.IsRunning);
        Assert.Equal(4, _printed);
        Assert.True(typer.textIsTyped);
    }

    /// <summary>
    /// The call shows one letter and two frames add two more, so after 3 steps "abc" is complete
    /// while "vwxyz" shows "vwx". Cues belong to steps, not labels: 5 steps for the longer text and
    /// the closing pass give 6.
    /// </summary>
    [Fact]
    public void Texts_type_in_step_and_the_longest_decides_the_run()
    {
        var (typer, labels) = Typer("abc", "vwxyz");
        Count();
        var run = typer.TypeAll();
        Loop.RunFrames(2);
        Assert.Equal(("abc", "vwx"), (labels[0].Text, labels[1].Text));
        Loop.RunUntil(() => !run.IsRunning, 20);
        Assert.Equal(("abc", "vwxyz"), (labels[0].Text, labels[1].Text));
        Assert.Equal(6, _printed);
    }

    [Fact]
    public void Erasing_removes_tokens_from_the_end_and_captures_partly_typed_texts()
    {
        var (typer, labels) = Typer("abcd");
        Count();
        typer.TypeAll();
        Loop.RunFrames(1);
        Assert.Equal("ab", labels[0].Text);
        var erase = typer.EraseAll();
        // Erasing takes over what is on screen as the full text, so interrupting the typing of
        // "abcd" after two letters leaves "ab" to be typed next time.
        Assert.Equal("ab", typer.originalTexts[labels[0]]);
        Assert.False(typer.textIsTyped);
        typer.StopAllRoutines();
        erase = typer.EraseAll();
        Loop.RunUntil(() => !erase.IsRunning, 20);
        Assert.Equal("", labels[0].Text);
        Assert.True(_erased >= 3);
    }

    [Fact]
    public void New_full_text_while_erased_is_kept_for_the_next_typing()
    {
        var (typer, labels) = Typer("old");
        typer.EraseAllFast();
        // While erased, the new text is only stored, so the label stays empty until the next
        // typing.
        typer.UpdateOriginalTexts(labels[0], "new");
        Assert.Equal("", labels[0].Text);
        typer.TypeAllFast();
        Assert.Equal("new", labels[0].Text);
    }

    [Fact]
    public void A_label_added_again_with_a_new_text_while_erased_types_the_new_text()
    {
        // A receipt used a second time: its time line is written anew between the erasing and the typing.
        var (typer, labels) = Typer("04:19AM");
        typer.EraseAllFast();
        labels[0].Text = "04:21AM";
        // Adding a known label again replaces its stored text with the one now on screen and does
        // not list the label twice.
        typer.AddText(labels[0]);
        typer.EraseAllFast();
        typer.TypeAllFast();
        Assert.Equal("04:21AM", labels[0].Text);
        Assert.Single(typer.textElements);
    }

    [Fact]
    public void A_label_empty_when_the_typer_was_made_is_typed_once_written_through_it()
    {
        var (typer, labels) = Typer("");
        typer.UpdateOriginalTexts(labels[0], "7");
        // The typer is not erased at this point, so the text goes straight to the label. After the
        // erase below, the same call only stores it.
        Assert.Equal("7", labels[0].Text);
        typer.EraseAllFast();
        typer.UpdateOriginalTexts(labels[0], "8");
        Assert.Equal("", labels[0].Text);
        typer.TypeAllFast();
        Assert.Equal("8", labels[0].Text);
    }

    [Fact]
    public void Erasing_again_while_erased_keeps_the_text_written_since_over_the_leftovers_on_screen()
    {
        var (typer, labels) = Typer("old");
        typer.EraseAll();
        Loop.RunFrames(1);
        Assert.NotEqual("", labels[0].Text);
        // The label still shows leftovers of "old" here. The erase that follows must not capture
        // them, or the stored "new" would be lost.
        typer.UpdateOriginalTexts(labels[0], "new");
        typer.EraseAllFast();
        typer.TypeAllFast();
        Assert.Equal("new", labels[0].Text);
    }

    /// <summary>
    /// Full texts with the screen contents after each typing step. The erasing test reads the same
    /// lists backwards.
    /// </summary>
    public static TheoryData<string, string[]> Steps => new()
    {
        // Tags take no step and are never cut: the colour holds from its first letter.
        { "a<color=#FF0000>bc</color>d", ["a<color=#FF0000></color>", "a<color=#FF0000>b</color>", "a<color=#FF0000>bc</color>", "a<color=#FF0000>bc</color>d"] },
        { "<b>x</b><sprite=2>", ["<b>x</b>", "<b>x</b><sprite=2>"] },
        // A right-to-left line as displayed ("اب 12" reordered): read from its right end, its number left to right.
        { "12 با", ["ا", "با", " با", "1 با", "12 با"] },
        // Lines top to bottom, each in its own direction.
        { "ab\nبا", ["a", "ab", "ab\n", "ab\nا", "ab\nبا"] },
        // A '<' that opens no tag is a letter like any other.
        { "1<2", ["1", "1<", "1<2"] },
    };

    /// <summary>
    /// Runs a routine and collects the different texts it shows. The first sample is taken before
    /// any frame, as a step already happens in the call, and the last one before the loop is left,
    /// so the final text is included. Equal neighbours are merged, which hides the closing pass.
    /// The limit of 40 rounds keeps a routine that does not finish from hanging the test.
    /// </summary>
    private List<string> Run(Func<Routine> start, RichTextLabel label)
    {
        var seen = new List<string>();
        var run = start();
        for (int i = 0; i < 40; i++)
        {
            if (seen.Count == 0 || seen[^1] != label.Text) seen.Add(label.Text);
            if (!run.IsRunning) break;
            Loop.RunFrames(1);
        }
        return seen;
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void Typing_shows_whole_tags_and_reveals_each_line_in_reading_order(string full, string[] steps)
    {
        var (typer, labels) = Typer(full);
        Count();
        Assert.Equal(steps, Run(typer.TypeAll, labels[0]));
        Assert.Equal(steps.Length + 1, _printed);
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void Erasing_takes_tokens_back_from_the_end_of_the_reading_order(string full, string[] steps)
    {
        var (typer, labels) = Typer(full);
        // The first token is gone before the first sample, so the full text is skipped and the
        // empty one added: steps "1", "1<", "1<2" give "1<", "1", "".
        var expected = steps.Reverse().Skip(1).Append("").ToArray();
        Assert.Equal(expected, Run(typer.EraseAll, labels[0]));
        // Erased to nothing, not to a text of bare tags that a later capture would take for the full text.
        Assert.Equal("", labels[0].Text);
    }
}
