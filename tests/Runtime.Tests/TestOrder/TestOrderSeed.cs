using System.Globalization;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Runtime.Tests.TestOrder;

/// <summary>The seed that shuffles the order tests run in, from <c>ZIBBET_TEST_ORDER_SEED</c>: unset or empty keeps
/// xunit's own order, a number shuffles by it, <c>random</c> picks a number (printed, so the order can be run again).
/// The same seed gives the same order on every run and machine, so an order-dependent failure can be repeated.</summary>
public static class TestOrderSeed
{
    public const string VariableName = "ZIBBET_TEST_ORDER_SEED";

    private static readonly Lazy<int?> _value = new(() => Parse(Environment.GetEnvironmentVariable(VariableName)));
    private static int _announced;

    /// <summary>The seed in force, or null when the tests keep xunit's own order.</summary>
    public static int? Value => _value.Value;

    /// <summary>Reads a seed the way the variable is read; a text that is neither a number nor <c>random</c> is refused
    /// with its value, so a typo never runs the suite in the usual order by surprise.</summary>
    public static int? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        text = text.Trim();
        if (string.Equals(text, "random", StringComparison.OrdinalIgnoreCase))
            return Random.Shared.Next(1, 1_000_000);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
            return seed;
        throw new InvalidOperationException($"[TestOrder] {VariableName}='{text}' is neither a whole number nor 'random'.");
    }

    /// <summary>Says once per test process which order runs, on the console and as an xunit diagnostic message.</summary>
    public static void Announce(IMessageSink? diagnostics, string assemblyName)
    {
        if (Interlocked.Exchange(ref _announced, 1) != 0)
            return;
        var line = Value is { } seed
            ? $"[TestOrder] {assemblyName}: shuffled with {VariableName}={seed.ToString(CultureInfo.InvariantCulture)}"
            : $"[TestOrder] {assemblyName}: xunit's own order ({VariableName} unset)";
        Console.WriteLine(line);
        diagnostics?.OnMessage(new DiagnosticMessage(line));
    }

    /// <summary>A seed for one group of items (a class's test cases): the run's seed mixed with a name through a hash
    /// that stays the same across processes, unlike <see cref="string.GetHashCode()"/>.</summary>
    public static int For(int seed, string name)
    {
        var hash = 2166136261u ^ unchecked((uint)seed);
        foreach (var c in name)
            hash = unchecked((hash ^ c) * 16777619u);
        return unchecked((int)hash);
    }

    // System.Random's first draws follow the seed closely (seeds 1, 2, 3 swap the first two items alike), so the
    // seed is scrambled first: neighbouring seeds then give unrelated orders.
    private static int Scramble(int seed)
    {
        var z = unchecked((ulong)seed + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return unchecked((int)(z ^ (z >> 31)));
    }

    /// <summary>Shuffles items by a seed: they are first put in the order of their stable key, so the outcome depends on
    /// the seed alone and not on the order they were discovered in.</summary>
    public static List<T> Shuffle<T>(IEnumerable<T> items, Func<T, string> key, int seed)
    {
        var list = items.OrderBy(key, StringComparer.Ordinal).ToList();
        var random = new Random(Scramble(seed));
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }
}
