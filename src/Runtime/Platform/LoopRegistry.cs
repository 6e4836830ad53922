using System.Runtime.CompilerServices;
using Runtime.Core;

namespace Runtime.Platform;

/// <summary>
/// Enabled components of one kind, kept per <see cref="GameLoop"/>: a loop's cameras, lights and colliders
/// go away with the loop, even when its objects were never destroyed (tests create a loop each).
/// </summary>
internal sealed class LoopRegistry<T> where T : Component
{
    private readonly ConditionalWeakTable<GameLoop, List<T>> _byLoop = new();

    /// <summary>The items of the current loop, in the order they were added (empty without a loop).</summary>
    public IReadOnlyList<T> Current => GameLoop.CurrentOrNull is { } loop && _byLoop.TryGetValue(loop, out var list) ? list : [];

    public void Add(T item) => _byLoop.GetOrCreateValue(item.SceneObject.Loop).Add(item);

    public void Remove(T item)
    {
        if (_byLoop.TryGetValue(item.SceneObject.Loop, out var list)) list.Remove(item);
    }
}
