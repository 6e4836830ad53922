/*
 * Compares the layer of each client file with the layers of the subsystems its text names, and
 * checks that the runtime and the embedded engine name none. LayerRules does the parsing and
 * ranking; this class supplies the files and, through IsMember, tells it which names really belong
 * to a subsystem. That lookup is built once from the folders on disk, on first use. The theories
 * run the parser on short samples with the fixed AnyMember in its place.
 */
using Client.Tests.Smoke;

namespace Client.Tests.Architecture;

/// <summary>
/// Reads the sources: a lower layer of the client never names a higher one, and the runtime and the embedded
/// engine name no Client namespace at all.
/// </summary>
public sealed class LayerDirectionTests
{
    private static readonly string ClientRoot = Path.Combine(RepoPaths.Root, "src", "Client");

    /// <summary>Rooms (sub-folders) and root types of each subsystem, for names written relative to "Client".</summary>
    private static readonly Lazy<Dictionary<string, HashSet<string>>> Members = new(() =>
        LayerRules.Subsystems.ToDictionary(s => s, s =>
        {
            var folder = Path.Combine(ClientRoot, s);
            // A subsystem without a folder gets an empty set, so looking it up later finds nothing
            // instead of throwing.
            if (!Directory.Exists(folder)) return new HashSet<string>();
            // File names are cut at the first dot, so "Foo.Bar.cs" and "Foo.cs" both give the type
            // Foo, and the set keeps it once.
            return Directory.GetDirectories(folder).Select(Path.GetFileName)
                .Concat(Directory.GetFiles(folder, "*.cs").Select(f => Path.GetFileName(f).Split('.')[0]))
                .OfType<string>().ToHashSet();
        }));

    /// <summary>
    /// The indexer throws for a name that is not in LayerRules.Subsystems, so callers may pass only
    /// those.
    /// </summary>
    private static bool IsMember(string subsystem, string name) => Members.Value[subsystem].Contains(name);

    private static IEnumerable<string> Sources(string root) =>
        Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal));

    [Fact]
    public void No_client_file_names_a_higher_layer()
    {
        var violations = new List<string>();
        foreach (var file in Sources(ClientRoot))
        {
            // Forward slashes give LayerOfFile and the messages the same form of path on each
            // platform.
            var relative = Path.GetRelativePath(ClientRoot, file).Replace('\\', '/');
            var layer = LayerRules.LayerOfFile(relative);
            // Only a strictly higher layer is a violation; naming the same or a lower one is
            // allowed. LayerOf can give null, and a comparison with null is false, so a subsystem
            // without a layer would slip through here; the folder test below guards against that.
            foreach (var (line, named) in LayerRules.NamedSubsystems(File.ReadAllText(file), IsMember))
                if (LayerRules.LayerOf(named) > layer)
                    violations.Add($"src/Client/{relative}:{line} names {named}, a higher layer");
        }
        // One line may name the same subsystem more than once; Distinct reports it a single time.
        Assert.True(violations.Count == 0, "Layer violations:\n" + string.Join("\n", violations.Distinct()));
    }

    [Theory]
    [InlineData("Runtime")]
    [InlineData("LocalEngine")]
    public void The_runtime_and_the_embedded_engine_name_no_client_namespace(string project)
    {
        var root = Path.Combine(RepoPaths.Root, "src", project);
        // No layers are compared here: a single mention of a client namespace in these projects is
        // a violation.
        var violations = Sources(root)
            .SelectMany(file => LayerRules.ClientNamespaceLines(File.ReadAllText(file))
                .Select(line => $"src/{project}/{Path.GetRelativePath(root, file)}:{line}"))
            .ToList();
        Assert.True(violations.Count == 0, "Client namespaces named in:\n" + string.Join("\n", violations));
    }

    /// <summary>
    /// A new folder under src/Client fails here until LayerRules gives it a layer. The build
    /// folders bin and obj are the exceptions.
    /// </summary>
    [Fact]
    public void Every_client_folder_is_a_known_subsystem()
    {
        foreach (var folder in Directory.GetDirectories(ClientRoot).Select(Path.GetFileName).OfType<string>())
            if (folder is not ("bin" or "obj")) Assert.True(LayerRules.LayerOf(folder) is not null, $"src/Client/{folder} has no layer");
    }

    /// <summary>
    /// Fixed membership, whatever the subsystem, so the samples don't depend on the folders on
    /// disk.
    /// </summary>
    private static bool AnyMember(string subsystem, string name) => name is "Widgets" or "Game";

    /// <summary>
    /// A name that starts with "Client." counts even when its next part is no member, as TextLab
    /// and Bridge show. The relative "Presentation.Widgets" counts because Widgets is a member.
    /// </summary>
    [Theory]
    [InlineData("using Client.Session.Game;", "Session")]
    [InlineData("using static Client.Presentation.Widgets.Modal;", "Presentation")]
    [InlineData("using Alias = global::Client.DevTools.TextLab;", "DevTools")]
    [InlineData("var x = new Client.CardTable.ZibbetCard(z);", "CardTable")]
    [InlineData("Presentation.Widgets.PresentationElements.Register();", "Presentation")]
    [InlineData("namespace Client.Backend.Bridge;", "Backend")]
    public void Names_through_usings_and_qualified_names_are_found(string source, string subsystem) =>
        Assert.Equal(subsystem, Assert.Single(LayerRules.NamedSubsystems(source, AnyMember)).Subsystem);

    /// <summary>
    /// "Session.CurrentGameData" is read as a property access because CurrentGameData is no member,
    /// and "HttpClient.Session" must not match on the tail of the longer name.
    /// </summary>
    [Theory]
    [InlineData("// using Client.Session.Game;")]
    [InlineData("/* Client.Presentation.Widgets */ var a = 1;")]
    [InlineData("Log.Info(\"Client.Session.Game failed\");")]
    [InlineData("var s = @\"Client.DevTools\";")]
    [InlineData("var s = \"\"\"Client.DevTools\"\"\";")]
    [InlineData("var c = Session.CurrentGameData;")]
    [InlineData("var h = new HttpClient.Session.Game();")]
    public void Comments_strings_and_look_alike_names_are_not_names_of_a_layer(string source) =>
        Assert.Empty(LayerRules.NamedSubsystems(source, AnyMember));

    [Fact]
    public void Line_numbers_survive_blanked_comments_and_strings()
    {
        const string source = "/* one\ntwo */\nvar s = \"a\";\nusing Client.Session.Game;";
        Assert.Equal(4, Assert.Single(LayerRules.NamedSubsystems(source, AnyMember)).Line);
    }
}
