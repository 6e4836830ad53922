/*
 * Checks that KeyedSubscriptions keeps one subscription per key and that a component owning the
 * set ends them all when it is destroyed. Each Source is both the key and the event, and Subscribe
 * hands the set the pair of actions that attach and detach the handler.
 */
using Runtime.Core;

namespace Runtime.Tests.Core;

public sealed class KeyedSubscriptionsTests : RecorderTest
{
    private sealed class Source
    {
        public event Action<string>? Raised;
        public void Raise(string what) => Raised?.Invoke(what);
    }

    private readonly List<string> _heard = [];
    private void Heard(string what) => _heard.Add(what);

    private static void Subscribe(KeyedSubscriptions<Source> set, Source source, Action<string> handler) =>
        set.Set<Action<string>>(source, handler, h => source.Raised += h, h => source.Raised -= h);

    [Fact]
    public void A_key_set_twice_hears_once_and_a_removed_key_hears_nothing()
    {
        var set = new KeyedSubscriptions<Source>();
        var (a, b) = (new Source(), new Source());
        Subscribe(set, a, Heard);
        // Setting the same key again must replace the first subscription, or "a1" would be heard
        // twice.
        Subscribe(set, a, Heard);
        Subscribe(set, b, Heard);
        a.Raise("a1");
        b.Raise("b1");

        Assert.True(set.Remove(a));
        Assert.False(set.Remove(a));
        a.Raise("a2");
        b.Raise("b2");

        Assert.Equal(["a1", "b1", "b2"], _heard);
        Assert.Equal(1, set.Count);
    }

    [Fact]
    public void An_owning_component_ends_every_key_when_destroyed_and_later_sets_subscribe_nothing()
    {
        var obj = new SceneObject("owner");
        var owner = Add(obj, "owner");
        var set = owner.Own(new KeyedSubscriptions<Source>());
        var (a, b) = (new Source(), new Source());
        Subscribe(set, a, Heard);
        Subscribe(set, b, Heard);

        SceneObject.Destroy(obj);
        Loop.RunFrame();
        // The set ended with its owner, so this call must neither attach the handler nor raise the
        // count.
        Subscribe(set, a, Heard);
        a.Raise("a");
        b.Raise("b");

        Assert.Empty(_heard);
        Assert.Equal(0, set.Count);
    }
}
