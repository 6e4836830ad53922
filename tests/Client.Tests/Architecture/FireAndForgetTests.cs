/*
 * Searches the client and runtime sources for discarded tasks and async void. Reflection collects
 * the names of methods that return a Task or ValueTask; Findings then takes each discard, picks
 * out the first method called in it and reports it when that name is in the set. The scan of the
 * real sources and the sample theories share Findings, the theories with a small fixed set of
 * names.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Client.Session.Game;
using Client.Tests.Smoke;

namespace Client.Tests.Architecture;

/// <summary>
/// Reads the sources: a task the client starts without waiting for it goes through <c>.Forget("…")</c>, which names
/// the work in the log when it fails, never through a discard (<c>_ = StartAsync()</c>) whose failure nobody sees, and
/// no method is <c>async void</c>.
/// </summary>
public sealed partial class FireAndForgetTests
{
    /// <summary>
    /// The scan covers these two trees; paths in its messages are relative to the repository root,
    /// so the two can be told apart.
    /// </summary>
    private static readonly string[] Roots = [Path.Combine(RepoPaths.Root, "src", "Client"), Path.Combine(RepoPaths.Root, "src", "Runtime")];

    /// <summary>The names of the methods of the client, the runtime and <see cref="Task"/> that give a task.</summary>
    private static readonly HashSet<string> TaskMethods =
    [
        .. new[] { typeof(BlockSessionContext).Assembly, typeof(Runtime.Core.GameLoop).Assembly, typeof(Task).Assembly }
            .SelectMany(a => a == typeof(Task).Assembly ? [typeof(Task)] : a.GetTypes())
            .SelectMany(t => t.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(m => typeof(Task).IsAssignableFrom(m.ReturnType) || m.ReturnType == typeof(ValueTask)
                || m.ReturnType is { IsGenericType: true } r && r.GetGenericTypeDefinition() == typeof(ValueTask<>))
            .Select(m => m.Name),
    ];

    /// <summary>The discarded tasks and <c>async void</c> methods of <paramref name="source"/>, with their lines.</summary>
    internal static IEnumerable<(int Line, string Text)> Findings(string source, IReadOnlySet<string> taskMethods)
    {
        // Stripping keeps samples in comments and log texts from counting. Line numbers are taken
        // from the stripped text, which therefore has to keep its line breaks.
        var code = LayerRules.StripCommentsAndStrings(source);
        // A discard by itself is allowed; only the name of the first call decides. "_ =
        // stream.Read(head)" passes because Read is not among the sample names, while "_ =
        // Task.Run(() => Work())" is judged by Run and not by Work. Names are compared without
        // their declaring type.
        foreach (Match m in Discard().Matches(code))
            if (FirstCall().Match(m.Groups["expr"].Value) is { Success: true } call && taskMethods.Contains(call.Groups["name"].Value))
                yield return (LineOf(code, m.Index), Regex.Replace(m.Value, @"\s+", " ").Trim());
        foreach (Match m in AsyncVoid().Matches(code)) yield return (LineOf(code, m.Index), "async void");
    }

    [Fact]
    public void No_client_or_runtime_file_discards_a_task_or_declares_async_void()
    {
        // LoadScene is a known task method; if reflection stopped finding it, the set would be
        // wrong and the scan below could pass for nothing.
        Assert.Contains("LoadScene", TaskMethods);
        var violations = Roots.SelectMany(root => Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
                .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
                .SelectMany(file => Findings(File.ReadAllText(file), TaskMethods)
                    .Select(f => $"{Path.GetRelativePath(RepoPaths.Root, file)}:{f.Line}: {f.Text}")))
            .ToList();
        Assert.True(violations.Count == 0, "Tasks left without .Forget(\"…\"), or async void:\n" + string.Join("\n", violations));
    }

    /// <summary>
    /// Fixed names for the samples, so they don't depend on the methods the assemblies contain.
    /// </summary>
    private static readonly HashSet<string> Tasks = ["StartAsync", "PlayAsync", "LoadScene", "Run"];

    /// <summary>
    /// Each sample must give exactly one finding. They cover discards in a method body and a
    /// lambda, behind "?.", and spread over three lines, as well as async void on a method and on a
    /// lambda.
    /// </summary>
    [Theory]
    [InlineData("protected override void Start() => _ = StartAsync();")]
    [InlineData("Bind(button, () => _ = PlayAsync());")]
    [InlineData("_ = SceneLoader.Instance?.LoadScene(next);")]
    [InlineData("if (ready)\n    _ =\n        PlayAsync();")]
    [InlineData("_ = Task.Run(() => Work());")]
    [InlineData("private async void OnClick() { }")]
    [InlineData("button.OnClick += async void () => await PlayAsync();")]
    public void A_discarded_task_or_an_async_void_is_found(string source) =>
        Assert.Single(Findings(source, Tasks));

    /// <summary>
    /// The near misses: a forgotten task, a call outside the set, a declaration with "var _", a
    /// discarded tuple with no call, a comment, a string, a comparison with "==", and an async
    /// method that returns Task.
    /// </summary>
    [Theory]
    [InlineData("protected override void Start() => StartAsync().Forget(\"[Feed] Start\");")]
    [InlineData("using (var stream = File.OpenRead(file)) _ = stream.Read(head);")]
    [InlineData("using var _ = Process.Start(start);")]
    [InlineData("_ = (ids, callback, reorderOnly);")]
    [InlineData("// _ = StartAsync();")]
    [InlineData("Log.Info(\"_ = StartAsync()\");")]
    [InlineData("if (_ == PlayAsync()) return;")]
    [InlineData("private async Task OnClick() => await PlayAsync();")]
    public void Forgotten_tasks_other_discards_comments_and_strings_are_not_findings(string source) =>
        Assert.Empty(Findings(source, Tasks));

    private static int LineOf(string text, int index) => 1 + text.AsSpan(0, index).Count('\n');

    /// <summary>
    /// The lookbehinds reject an underscore that ends a longer name or follows "var"; the lookahead
    /// rejects "==" and "=&gt;". The expression runs to the next semicolon and may cross lines, so
    /// a call written below the discard is still captured.
    /// </summary>
    [GeneratedRegex(@"(?<![\w.=!<>])(?<!\bvar\s+)_\s*=(?![=>])(?<expr>[^;]*)")]
    private static partial Regex Discard();

    /// <summary>
    /// The receiver is matched lazily until a name stands directly before a parenthesis, with type
    /// arguments allowed between: "SceneLoader.Instance?.LoadScene(next)" gives LoadScene. A tuple
    /// has no name before its parenthesis and gives no match.
    /// </summary>
    [GeneratedRegex(@"^\s*(?:[\w.?!\[\]]*?)(?<name>[A-Za-z_]\w*)\s*(?:<[^>;]*>)?\s*\(")]
    private static partial Regex FirstCall();

    [GeneratedRegex(@"\basync\s+void\b")]
    private static partial Regex AsyncVoid();
}
