/*
 * Searches the client's source text for casts from a session context member to a table class.
 * Reflection supplies two sets of names, the context members typed as an interface or object and
 * the classes of the table layer, and ContextCasts reports a regex match only when both of its
 * names are in them. One test scans the real sources; the theories feed short samples through the
 * same method with small fixed sets, so the patterns are checked apart from the code base.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Client.Session.Game;
using Client.Tests.Smoke;

namespace Client.Tests.Architecture;

/// <summary>
/// Reads the sources: no file of the client casts a member of a view's context back to a concrete class of the table
/// layer ("context.PlayerBlock as PlayingBlock"). The view's typed parts hold those classes; the context's members are
/// the contracts the session core calls.
/// </summary>
public sealed partial class ContextCastTests
{
    private static readonly string ClientRoot = Path.Combine(RepoPaths.Root, "src", "Client");

    /// <summary>The context's members whose type is a contract (an interface) or an untyped slot.</summary>
    private static readonly HashSet<string> ContextMembers =
    [
        .. typeof(BlockSessionContext).GetMembers(BindingFlags.Instance | BindingFlags.Public)
            .Select(m => (m.Name, Type: m switch { FieldInfo f => f.FieldType, PropertyInfo p => p.PropertyType, _ => null }))
            .Where(m => m.Type is { } t && (t.IsInterface || t == typeof(object)))
            .Select(m => m.Name),
    ];

    /// <summary>The concrete classes of the table subsystems, by their simple name.</summary>
    private static readonly HashSet<string> TableClasses =
    [
        .. typeof(BlockSessionContext).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, Namespace: { } ns } && LayerRules.LayerOf(ns.Split('.').ElementAtOrDefault(1) ?? "") == LayerRules.TableLayer)
            .Select(t => t.Name.Split('`')[0]),
    ];

    /// <summary>The casts of <paramref name="source"/> from a context member to a table class, with their lines.</summary>
    internal static IEnumerable<(int Line, string Cast)> ContextCasts(string source, IReadOnlySet<string> members, IReadOnlySet<string> classes)
    {
        // Commented or quoted casts disappear here. Positions are counted in the stripped text, so
        // the reported lines are right only as long as stripping keeps the line breaks.
        var code = LayerRules.StripCommentsAndStrings(source);
        // The pattern alone is too wide: "is null" matches with the type "null" and is dropped
        // here because no table class has that name.
        foreach (Match m in MemberCast().Matches(code))
            if (members.Contains(m.Groups["member"].Value) && classes.Contains(m.Groups["type"].Value))
                yield return (LineOf(code, m.Index), Regex.Replace(m.Value, @"\s+", " "));
        // The second pass finds the prefix form, "(Type)context.Member". Runs of whitespace become
        // one space, so a cast broken over two lines is reported on one.
        foreach (Match m in ParenthesisedCast().Matches(code))
            if (members.Contains(m.Groups["member"].Value) && classes.Contains(m.Groups["type"].Value))
                yield return (LineOf(code, m.Index), Regex.Replace(m.Value, @"\s+", " "));
    }

    [Fact]
    public void No_client_file_casts_a_context_member_to_a_table_class()
    {
        // With an empty member set no cast could be found and the scan would pass without checking
        // anything.
        Assert.NotEmpty(ContextMembers);
        // Files under obj are produced by the build, so they are left out; the separators on both
        // sides make sure only a folder with exactly that name is skipped.
        var violations = Directory.EnumerateFiles(ClientRoot, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(file => ContextCasts(File.ReadAllText(file), ContextMembers, TableClasses)
                .Select(c => $"src/Client/{Path.GetRelativePath(ClientRoot, file)}:{c.Line}: {c.Cast}"))
            .ToList();
        Assert.True(violations.Count == 0, "Context members cast to table classes (use the view's typed parts):\n" + string.Join("\n", violations));
    }

    /// <summary>
    /// Fixed names keep the samples below independent of which members and classes the client
    /// currently has.
    /// </summary>
    private static readonly HashSet<string> Members = ["PlayingHandController", "MultiplayerEventsVisual", "CameraShake"];
    private static readonly HashSet<string> Classes = ["PlayingHandController", "MultiplayerEventsVisual", "CameraShake"];

    /// <summary>
    /// Single also fails on two hits, so each sample must be caught by one pattern and not by both.
    /// The last sample puts a line break before "as".
    /// </summary>
    [Theory]
    [InlineData("var h = context.PlayingHandController as PlayingHandController;")]
    [InlineData("var h = _sessionContext?.PlayingHandController as PlayingHandController;")]
    [InlineData("if (ctx.MultiplayerEventsVisual is MultiplayerEventsVisual { IsAlive: true } v) { }")]
    [InlineData("if (ctx?.MultiplayerEventsVisual is not MultiplayerEventsVisual v) return;")]
    [InlineData("var h = (PlayingHandController)context.PlayingHandController;")]
    [InlineData("var h = (PlayingHandController)owner._blockSessionContext!.PlayingHandController!;")]
    [InlineData("(c.CameraShake\n    as CameraShake)?.Shake(1);")]
    public void A_cast_of_a_context_member_to_a_table_class_is_found(string source) =>
        Assert.Single(ContextCasts(source, Members, Classes));

    /// <summary>
    /// Each sample misses for its own reason: no cast at all, an interface outside Classes, a
    /// pattern without a type name, null, a comment, a string, and a member, Hand, that is outside
    /// Members.
    /// </summary>
    [Theory]
    [InlineData("var h = view.PlayingHandController;")]
    [InlineData("if (ctx.MultiplayerEventsVisual is IChainedCombinations chained) { }")]
    [InlineData("if (ctx.MultiplayerEventsVisual is { } v) { }")]
    [InlineData("if (ctx.MultiplayerEventsVisual is null) return;")]
    [InlineData("// var h = context.PlayingHandController as PlayingHandController;")]
    [InlineData("Log.Info(\"context.PlayingHandController as PlayingHandController\");")]
    [InlineData("var h = context.Hand as PlayingHandController;")]
    public void Typed_reads_role_interfaces_comments_and_other_members_are_no_such_cast(string source) =>
        Assert.Empty(ContextCasts(source, Members, Classes));

    /// <summary>
    /// Lines count from 1: index 0 has no line break before it and gives 1.
    /// </summary>
    private static int LineOf(string text, int index) => text.AsSpan(0, index).Count('\n') + 1;

    /// <summary>
    /// The leading dot demands a member access, so a plain local is not matched, while
    /// "ctx?.Member" is. An optional "!" and "not" are stepped over: "is not
    /// MultiplayerEventsVisual v" yields MultiplayerEventsVisual as the type.
    /// </summary>
    [GeneratedRegex(@"\.\s*(?<member>[A-Za-z_]\w*)\s*!?\s*(?:as|is)\s+(?:not\s+)?(?<type>[A-Za-z_]\w*)\b")]
    private static partial Regex MemberCast();

    /// <summary>
    /// The receiver part is greedy and runs to the last dot it can, so in
    /// "(PlayingHandController)owner._blockSessionContext!.PlayingHandController!" the member is
    /// the final name, not the context field. The lookahead turns away a name directly followed by
    /// a parenthesis, which is a method call.
    /// </summary>
    [GeneratedRegex(@"\(\s*(?<type>[A-Za-z_]\w*)\s*\)\s*[A-Za-z_][\w.?!]*\.\s*(?<member>[A-Za-z_]\w*)\b(?!\s*\()")]
    private static partial Regex ParenthesisedCast();
}
