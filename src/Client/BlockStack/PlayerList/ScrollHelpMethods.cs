namespace Client.BlockStack.PlayerList;

/// <summary>List operations the scroller uses to recognise a one-step scroll of its window.</summary>
public static class ScrollHelpMethods
{
    public static bool ListNoChanged(List<int> prev, List<int> curr) => prev.Count == curr.Count && prev.SequenceEqual(curr);

    /// <summary>True when <paramref name="curr"/> is <paramref name="prev"/> rotated by exactly one place.</summary>
    public static bool IsSingleShift(List<int> prev, List<int> curr)
    {
        if (prev.Count != curr.Count) return false;
        if (ReferenceEquals(prev, curr)) return true;
        return prev.Count > 0 && (RotatedForward(prev, curr) || RotatedBackward(prev, curr));
    }

    /// <summary>The element that wrapped around in a one-place rotation, or −1.</summary>
    public static int GetMovedElement(List<int> prev, List<int> curr)
    {
        if (prev.Count != curr.Count || prev.Count == 0) return -1;
        if (RotatedForward(prev, curr)) return prev[0];
        if (RotatedBackward(prev, curr)) return prev[^1];
        return -1;
    }

    /// <summary>Positions from a to b on the ring 0..max, walking the shorter way (forwards on a tie).</summary>
    public static List<int> GetShortestRingRange(int a, int b, int max)
    {
        if (a < 0 || a > max || b < 0 || b > max)
            throw new ArgumentOutOfRangeException(nameof(a), $"[ScrollHelpMethods] GetShortestRingRange({a}, {b}, {max}): both ends must lie in 0..{max}");
        var forward = Walk(a, b, max, +1);
        var backward = Walk(a, b, max, -1);
        return backward.Count < forward.Count ? backward : forward;
    }

    public static void MoveItem<T>(List<T> list, int from, int to)
    {
        if (from < 0 || to < 0 || from >= list.Count || to >= list.Count || from == to) return;
        var item = list[from];
        list.RemoveAt(from);
        list.Insert(to, item);
    }

    // curr[i] = prev[i+1], curr[n−1] = prev[0]
    private static bool RotatedForward(List<int> prev, List<int> curr)
    {
        var n = prev.Count;
        for (var i = 0; i < n - 1; i++)
            if (curr[i] != prev[i + 1]) return false;
        return curr[n - 1] == prev[0];
    }

    // curr[i] = prev[i−1], curr[0] = prev[n−1]
    private static bool RotatedBackward(List<int> prev, List<int> curr)
    {
        var n = prev.Count;
        for (var i = 1; i < n; i++)
            if (curr[i] != prev[i - 1]) return false;
        return curr[0] == prev[n - 1];
    }

    private static List<int> Walk(int a, int b, int max, int step)
    {
        var range = new List<int> { a };
        for (var p = a; p != b;)
        {
            p = (p + step + max + 1) % (max + 1);
            range.Add(p);
        }
        return range;
    }
}
