namespace Client.BlockStack.Replay;

/// <summary>
/// Turns one ordering into another by single moves to an earlier place and answers every ordering on the way,
/// so a logged reorder can be shown one move at a time. Repeated elements are told apart by their occurrence.
/// </summary>
internal static class ListTransformer
{
    public const string MismatchMessage = "The src and dst sets of elements do not match (taking into account the multiplicity).";

    /// <summary>The first ordering is a copy of <paramref name="src"/>, the last equals <paramref name="dst"/>.</summary>
    public static List<List<T>> TransformSequence<T>(IReadOnlyList<T> src, IReadOnlyList<T> dst) where T : notnull
    {
        if (!SameMultiset(src, dst)) throw new ArgumentException(MismatchMessage);
        var working = Tag(src);
        var goal = Tag(dst);
        var result = new List<List<T>> { Detag(working) };
        for (var i = 0; i < goal.Count; i++)
        {
            if (working[i].Equals(goal[i])) continue;
            // Everything before i is final, so the wanted element always lies further on.
            var j = working.IndexOf(goal[i], i + 1);
            var moved = working[j];
            working.RemoveAt(j);
            working.Insert(i, moved);
            result.Add(Detag(working));
        }
        return result;
    }

    public static bool SameMultiset<T>(IReadOnlyList<T> a, IReadOnlyList<T> b) where T : notnull
    {
        if (a.Count != b.Count) return false;
        var counts = new Dictionary<T, int>();
        foreach (var item in a) counts[item] = counts.GetValueOrDefault(item) + 1;
        foreach (var item in b)
        {
            if (!counts.TryGetValue(item, out var count)) return false;
            if (count == 1) counts.Remove(item);
            else counts[item] = count - 1;
        }
        return counts.Count == 0;
    }

    private static List<(T Element, int Occurrence)> Tag<T>(IReadOnlyList<T> list) where T : notnull
    {
        var seen = new Dictionary<T, int>();
        var tagged = new List<(T, int)>(list.Count);
        foreach (var item in list)
        {
            var n = seen.GetValueOrDefault(item);
            tagged.Add((item, n));
            seen[item] = n + 1;
        }
        return tagged;
    }

    private static List<T> Detag<T>(List<(T Element, int Occurrence)> tagged) => tagged.Select(t => t.Element).ToList();
}
