/*
 * Checks by text search and reflection that harness code and environment reads stay where they
 * belong. Each rule gathers its offenders into a list and fails with all of them in the message,
 * so one run shows everything to be moved. The checks on code strip comments and strings first,
 * while the check on wording reads the raw lines, since comments are what it is after. A theory
 * tries the wording pattern on single lines.
 */
using System.Text.RegularExpressions;
using Client.Session.Game;
using Client.Tests.Smoke;

namespace Client.Tests.Architecture;

/// <summary>
/// Reads the sources: the process environment is read by the composition root and the settings of the runtime's
/// platform and the embedded engine only; the session core holds no stand-ins; state lines live in the developer tools;
/// no text outside the developer tools speaks of the harness's runs, and no stale note waits for a subsystem.
/// </summary>
public sealed partial class HarnessPlacementTests
{
    private static readonly string Src = Path.Combine(RepoPaths.Root, "src");

    /// <summary>The files that may read the environment: the composition root, the runtime's platform facts (display,
    /// sound server, data folders) and the embedded engine's settings.</summary>
    private static readonly HashSet<string> EnvironmentReaders =
    [
        "Client/AppComposition.cs",
        "Runtime/Platform/AppWindow.cs",
        "Runtime/Platform/SystemPointer.cs",
        "Runtime/Audio/SoundOutputProbe.cs",
        "Runtime/Resources/AppPaths.cs",
        "LocalEngine/Host/EngineEnvironment.cs",
        "LocalEngine/World/WorldSettings.cs",
    ];

    /// <summary>
    /// Build output under obj and bin is left out, so generated or copied sources can't raise
    /// findings. The separators around each name keep a folder such as "objects" in the scan.
    /// </summary>
    private static IEnumerable<string> Sources(string root) =>
        Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal));

    /// <summary>
    /// Forward slashes make the result match the entries of EnvironmentReaders on Windows as well.
    /// </summary>
    private static string Relative(string file) => Path.GetRelativePath(Src, file).Replace('\\', '/');

    [Fact]
    public void Only_the_composition_root_and_the_settings_read_the_environment()
    {
        // The name is sought in stripped code, so a comment that mentions the call doesn't make
        // its file a reader. A new file that has to read the environment must be added to
        // EnvironmentReaders.
        var readers = Sources(Src)
            .Where(f => LayerRules.StripCommentsAndStrings(File.ReadAllText(f)).Contains("GetEnvironmentVariable", StringComparison.Ordinal))
            .Select(Relative)
            .Where(f => !EnvironmentReaders.Contains(f))
            .ToList();
        Assert.True(readers.Count == 0, "Environment read outside the composition root and the settings:\n" + string.Join("\n", readers));
    }

    [Fact]
    public void The_session_core_holds_no_stand_in()
    {
        // Either sign is enough: the file's name, or a type declared in it. The second catches a
        // double tucked into a file with an ordinary name; the name is tested first, so a hit
        // there spares reading the file.
        var standIns = Sources(Path.Combine(Src, "Client", "Session"))
            .Where(f => Path.GetFileName(f).Contains("StandIn", StringComparison.Ordinal)
                || StandInType().IsMatch(LayerRules.StripCommentsAndStrings(File.ReadAllText(f))))
            .Select(Relative)
            .ToList();
        Assert.True(standIns.Count == 0, "Stand-ins in the session core (test doubles belong under tests/):\n" + string.Join("\n", standIns));
    }

    [Fact]
    public void State_lines_live_in_the_developer_tools()
    {
        // This goes by the compiled types, so file names and folders play no part. A type without
        // a namespace gives null, which is not true, and so counts as outside.
        var outside = typeof(BlockSessionContext).Assembly.GetTypes()
            .Where(t => t.Name.EndsWith("StateLines", StringComparison.Ordinal) && t.Namespace?.StartsWith("Client.DevTools", StringComparison.Ordinal) != true)
            .Select(t => t.FullName)
            .ToList();
        Assert.True(outside.Count == 0, "State lines outside the developer tools:\n" + string.Join("\n", outside));
    }

    [Fact]
    public void No_text_outside_the_developer_tools_speaks_of_the_harness_runs_or_waits_for_a_subsystem()
    {
        // The trailing separator limits the exemption to this folder; without it a sibling whose
        // name merely starts with "DevTools" would be exempt too.
        var devTools = Path.Combine(Src, "Client", "DevTools") + Path.DirectorySeparatorChar;
        // Lines are read unstripped because the words are looked for in comments and texts. The
        // index starts at 0, hence the i + 1.
        var findings = Sources(Src)
            .Where(f => !f.StartsWith(devTools, StringComparison.Ordinal))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (File: f, Line: i + 1, Text: line)))
            .Where(l => HarnessWords().IsMatch(l.Text))
            .Select(l => $"src/{Relative(l.File)}:{l.Line}: {l.Text.Trim()}")
            .ToList();
        Assert.True(findings.Count == 0, "Texts about the harness's runs or stale notes (say what the product does):\n" + string.Join("\n", findings));
    }

    [Theory]
    [InlineData("// Shortened for scripted runs.", true)]
    [InlineData("/// <summary>The smoke tests read this line.</summary>", true)]
    [InlineData("// test runs set it", true)]
    [InlineData("// A stand-in until those subsystems exist.", true)]
    [InlineData("Input.Source = new ScriptedInputSource();", false)]
    [InlineData("public void OnLaunchTestButtonClick() => runner.Start();", false)]
    public void The_harness_words_are_found_and_the_product_names_are_not(string line, bool found) =>
        Assert.Equal(found, HarnessWords().IsMatch(line));

    /// <summary>
    /// Case is ignored throughout, and the word boundaries demand separate words: "test runs"
    /// matches, "LaunchTestButton" does not.
    /// </summary>
    [GeneratedRegex(@"(?i)\bscripted runs?\b|\bsmoke\b|\btest runs?\b|until those subsystems exist")]
    private static partial Regex HarnessWords();

    /// <summary>
    /// Needs a declaring keyword before the name, so merely using such a type is no hit. StandIn
    /// may sit anywhere in the name; for a "record struct" the match begins at "struct".
    /// </summary>
    [GeneratedRegex(@"\b(?:class|record|struct|interface)\s+\w*StandIn\w*")]
    private static partial Regex StandInType();
}
