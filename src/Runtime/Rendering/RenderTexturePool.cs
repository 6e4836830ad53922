using Runtime.Platform;

namespace Runtime.Rendering;

/// <summary>
/// Temporary render targets, borrowed for one operation and given back on every path (a resize's passes). Released
/// targets are kept by size and handed out again; <see cref="Clear"/> frees them. Main thread.
/// </summary>
public static class RenderTexturePool
{
    private const int MaxKeptPerSize = 4;
    private static readonly Dictionary<(int, int), Stack<RenderTexture>> Free = [];
    private static int _generation = -1;

    /// <summary>Targets lent out and not yet released.</summary>
    public static int Borrowed { get; private set; }

    public static RenderTexture Get(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"[RenderTexturePool] Target size {width}x{height}");
        Borrowed++;
        if (_generation != AppWindow.ContextGeneration)
        {
            // Targets of a closed window's context are gone with it.
            Free.Clear();
            _generation = AppWindow.ContextGeneration;
        }
        if (Free.TryGetValue((width, height), out var stack) && stack.Count > 0) return stack.Pop();
        return new RenderTexture(width, height);
    }

    /// <summary>Gives a target back (null is ignored).</summary>
    public static void Release(RenderTexture? target)
    {
        if (target == null) return;
        Borrowed--;
        if (!Free.TryGetValue((target.Width, target.Height), out var stack)) Free[(target.Width, target.Height)] = stack = new Stack<RenderTexture>();
        if (stack.Count < MaxKeptPerSize) stack.Push(target);
        else target.Dispose();
    }

    /// <summary>Frees every kept target.</summary>
    public static void Clear()
    {
        foreach (var stack in Free.Values)
            while (stack.Count > 0) stack.Pop().Dispose();
        Free.Clear();
    }
}
