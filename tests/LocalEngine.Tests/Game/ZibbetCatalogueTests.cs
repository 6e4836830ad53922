/*
 * Checks the default catalogue directly, without starting an engine. A table of prototype ids ties
 * each one to a kind and a word of its description, and further tests sweep the whole catalogue
 * for placeholders, random draws and prices. The tests only read the shared catalogue, so their
 * order does not matter.
 */
using System.Text.RegularExpressions;
using LocalEngine.Game;

namespace LocalEngine.Tests.Game;

/// <summary>
/// The shipped catalogue holds every zibbet the table's presentations single out by prototype id, each
/// with the behaviour those presentations show, and descriptions the client's string table can format.
/// </summary>
public partial class ZibbetCatalogueTests
{
    private static readonly ZibbetCatalogue Catalogue = ZibbetCatalogue.Default;

    /// <summary>Prototype id, what it is ("attack", "defence", "play") and a word its description must carry.</summary>
    public static TheoryData<uint, string, string> Named => new()
    {
        { 10, "play", "score" },
        { 46, "play", "{random_attribute}" },
        { 47, "play", "{random_attribute}" },
        { 123, "attack", "burned" },
        { 124, "attack", "discard" },
        { 125, "attack", "limit" },
        { 126, "attack", "best combination" },
        { 127, "attack", "chains" },
        { 128, "attack", "face down" },
        { 129, "attack", "discards" },
        { 130, "attack", "extra cards" },
        { 131, "attack", "combination" },
        { 132, "attack", "combinations" },
        { 133, "attack", "reward" },
        { 134, "attack", "coins" },
        { 135, "attack", "chains" },
        { 136, "attack", "balance" },
        { 137, "attack", "rerolls" },
        { 138, "attack", "shop" },
        { 139, "attack", "shuffles" },
        { 140, "attack", "buying is locked" },
        { 141, "attack", "limit" },
        { 142, "attack", "Instant attack" },
        { 143, "attack", "glow red" },
        { 144, "attack", "Firewall" },
        { 146, "defence", "broken free" },
        { 147, "defence", "burns" },
        { 148, "defence", "free" },
        { 200, "attack", "balance" },
        { 201, "defence", "144" },
        { 203, "attack", "attacker picks" },
    };

    [Theory]
    [MemberData(nameof(Named))]
    public void Every_zibbet_the_table_names_is_in_the_catalogue_with_the_behaviour_it_shows(uint protoId, string kind, string word)
    {
        Assert.True(Catalogue.TryGet(protoId, out var p), $"zibbet {protoId} is missing");
        Assert.Contains(word, p.Description);
        // The description key is the id in plain digits, such as "123"; the invariant culture
        // keeps the expected text the same on each machine.
        Assert.Equal(protoId.ToString(System.Globalization.CultureInfo.InvariantCulture), p.DescriptionKey);
        switch (kind)
        {
            case "attack":
                Assert.Equal("attack", p.Effect);
                // Only 142 carries the prefix "Instant attack:". The prefix is matched from the
                // start of the text, so the plain "Attack:" would not pass for it.
                Assert.StartsWith(protoId == 142 ? "Instant attack:" : "Attack:", p.IntendedEffect);
                break;
            case "defence":
                // Unlike an attack, a defence is recognised by its intended effect alone; its
                // Effect value is not checked here.
                Assert.StartsWith("Defence:", p.IntendedEffect);
                break;
            default:
                // A "play" zibbet may have whatever effect it likes, as long as it has one.
                Assert.NotEqual("none", p.Effect);
                break;
        }
    }

    [Fact]
    public void Only_the_random_zibbets_draw_a_random_attribute()
    {
        // The client shows "random or nothing" for 46 and 47 until the attribute is drawn; 10 shows nothing there.
        Assert.NotNull(Catalogue.Get(46).RandomAttribute);
        Assert.NotNull(Catalogue.Get(47).RandomAttribute);
        Assert.Null(Catalogue.Get(10).RandomAttribute);
        // The rule runs one way: a text with the placeholder needs an attribute to fill it, but an
        // attribute without the placeholder passes.
        Assert.All(Catalogue.All.Where(p => p.Description.Contains("{random_attribute}")), p => Assert.NotNull(p.RandomAttribute));
        // The same one-way rule for the applied effect, which needs the prototype's RandomEffect
        // flag.
        Assert.All(Catalogue.All.Where(p => p.Description.Contains("{applied_effect}")), p => Assert.True(p.RandomEffect, $"zibbet {p.ProtoId}"));
    }

    [Fact]
    public void Descriptions_use_only_the_string_tables_named_arguments_and_prices_cover_sales()
    {
        foreach (var p in Catalogue.All)
        {
            Assert.False(string.IsNullOrWhiteSpace(p.Description), $"zibbet {p.ProtoId} has no description");
            // Group 1 is the name between the braces, so "{value}" gives "value". A misspelt name
            // fails, and so does an empty "{}", since the pattern also matches zero characters.
            foreach (Match m in Placeholder().Matches(p.Description))
                Assert.Contains(m.Groups[1].Value, new[] { "value", "applied_effect", "y", "random_attribute" });
            // Equal prices pass; only a sale above the purchase price would let a player gain
            // coins by buying and selling.
            Assert.True(p.SellPrice <= p.Price, $"zibbet {p.ProtoId} sells for more than it costs");
        }
    }

    [GeneratedRegex(@"\{([^}]*)\}")]
    private static partial Regex Placeholder();
}
