using System.Text.Json;
using System.Text.RegularExpressions;
using LocalEngine.Game;
using static LocalEngine.Tests.Game.GameTestKit;

namespace LocalEngine.Tests.Game;

/// <summary>
/// Every zibbet of the catalogue does to the score what the player reads on it: each one alone beside the same
/// played layout, its score against the layout's score without it, in the direction its English text gives.
/// </summary>
public class ZibbetTextDirectionTests
{
    public enum Direction
    {
        /// <summary>The text names no effect on the score.</summary>
        Unstated,
        Raises,
        Lowers,
        Unchanged,
        /// <summary>The text names a raise and a loss, or says the score follows the changed cards.</summary>
        Either,
    }

    // Two pair (kings and fives) in every suit, a low rank and face cards, with a kicker: every condition a zibbet
    // of the catalogue reads is met by some scored card.
    private const string Hand = "KH KS 5C 5D 2H 9C 3S 7D";

    private static readonly Regex Raise = new(@"(\+|x)(\{value\}|\d+(\.\d+)?)(?! coins)|more time|gain|doubles", RegexOptions.IgnoreCase);

    public static Direction FromText(string text)
    {
        var t = text.ToLowerInvariant();
        if (t.Contains("the score is unchanged", StringComparison.Ordinal)) return Direction.Unchanged;
        // Coins only: the reward changes, the score does not (the placeholders name no effect).
        if (t.Contains("coins", StringComparison.Ordinal) && !Regex.IsMatch(Regex.Replace(t, @"\{\w+\}", ""), "mult|score|value")) return Direction.Unchanged;
        if (t.Contains("the score counts", StringComparison.Ordinal)) return Direction.Either;
        var lowers = t.Contains('/') || t.Contains(" lose ", StringComparison.Ordinal);
        var raises = Raise.IsMatch(t);
        return (lowers, raises) switch
        {
            (true, true) => Direction.Either,
            (true, false) => Direction.Lowers,
            (false, true) => Direction.Raises,
            _ => Direction.Unstated,
        };
    }

    [Theory]
    [InlineData("+{value} Mult for each scored [Spades] card", Direction.Raises)]
    [InlineData("Score /{value}; +3 coins when the block is won", Direction.Lowers)]
    [InlineData("Scored cards lose {value} value, then +6 Mult", Direction.Either)]
    [InlineData("+{value} coins when the block is won", Direction.Unchanged)]
    [InlineData("Raises the lowest played card by one rank", Direction.Unstated)]
    public void A_text_gives_the_direction_it_names(string text, Direction expected) => Assert.Equal(expected, FromText(text));

    public static TheoryData<uint> ScoringZibbets()
    {
        var data = new TheoryData<uint>();
        foreach (var p in ZibbetCatalogue.Default.All.Where(p => p.Effect is not ("attack" or "none"))) data.Add(p.ProtoId);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScoringZibbets))]
    public void A_zibbet_alone_moves_the_score_the_way_its_text_says(uint protoId)
    {
        var prototype = ZibbetCatalogue.Default.Get(protoId);
        var text = Descriptions()[prototype.DescriptionKey];
        var direction = FromText(text);
        Assert.True(direction != Direction.Unstated, $"Zibbet {protoId} \"{text}\" does not say what it does to the score");
        Assert.True(FromText(prototype.Description) == direction,
            $"Zibbet {protoId}: the catalogue's \"{prototype.Description}\" and the table's \"{text}\" say different things");

        var without = Score([]);
        var with = Score([protoId]);
        var message = $"Zibbet {protoId} \"{text}\" ({direction}): {without} without it, {with} with it";
        switch (direction)
        {
            case Direction.Raises:
                Assert.True(with >= without, message);
                break;
            case Direction.Lowers:
                Assert.True(with <= without, message);
                break;
            case Direction.Unchanged:
                Assert.True(with == without, message);
                break;
        }
    }

    [Theory]
    // An added multiplier starts from 0 after each fold: "+2 Mult" on nothing multiplies by 2, and one scored spade
    // under "+1.5 Mult for each scored spade" by 1.5 (an added value below 1 would lower the score).
    [InlineData(1u, 2f)]
    [InlineData(3u, 1.5f)]
    public void An_added_multiplier_alone_multiplies_the_score_by_its_value(uint protoId, float factor)
    {
        var without = Score([]);
        var with = Score([protoId]);
        Assert.Equal((ulong)(without * factor), with);
    }

    private static ulong Score(uint[] owned)
    {
        using var driver = Driver("direction", developer: true);
        var data = Start(driver);
        data = Debug(driver, data, 100, 0, owned, Hand);
        var layout = HandIds(data).Take(5).ToList();
        var block = driver.Call("zibbetgame.play_layout", Ids("cards", layout))!["calculated_block"]!;
        return block["score"]!.GetValue<ulong>();
    }

    private static Dictionary<string, string> Descriptions()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "ZibbetGame.slnx"))) folder = folder.Parent;
        Assert.NotNull(folder);
        var path = Path.Combine(folder.FullName, "resources", "localization", "ZibbetsDescriptions", "en.json");
        return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
    }
}
