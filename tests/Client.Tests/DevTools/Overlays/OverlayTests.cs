/*
 * Covers the debug overlays and the switch for developer-only objects. Game data is placed in the
 * session world, the overlay component is added, and frames are run until its label shows the
 * result. The neighbour request is replaced by a delegate, so a test decides the answer and sees
 * which direction and limit were asked for.
 */
using Client.Backend.Records;
using Client.DevTools.Overlays;
using Client.Tests.Session;
using Runtime.Core;
using Runtime.Diagnostics;
using Runtime.RichText;

namespace Client.Tests.DevTools.Overlays;

public sealed class OverlayTests : IDisposable
{
    private readonly SessionWorld _world = new();

    /// <summary>
    /// Developer mode is static state, so it is reset before the world goes away; otherwise it
    /// would leak into later tests.
    /// </summary>
    public void Dispose()
    {
        DeveloperCommands.Reset();
        _world.Dispose();
    }

    private static RichTextLabel NewLabel() => new SceneObject("Label").AddComponent<RichTextLabel>();

    [Fact]
    public void The_info_shows_the_seed_and_then_the_backend_neighbours_as_it_lists_them_with_an_empty_list_leaving_the_height_and_bar()
    {
        _world.Info.CurrentGameData = new GameData { address = "own", height = 7, rngSeed = "seed-1" };
        _world.Info.LocalGameAddress = "own";
        var asked = new List<(ushort Direction, ulong Limit)>();
        // The delegate captures this variable, so assigning a new list later changes the next
        // answer.
        List<GameIndex> answer = [new() { address = "b", height = 9 }, new() { address = "a", height = 8 }];
        var text = NewLabel();
        var info = new SceneObject("Info").AddComponent<DebugShowInfo>(d =>
        {
            d._text = text;
            d._limit = 2;
            d.Neighbours = (_, direction, _, limit) =>
            {
                asked.Add((direction, limit));
                return Task.FromResult(answer);
            };
        });
        _world.Frames(1);
        Assert.Equal("seed-1\n", text.Text);
        info.RequestPlayersTop();
        _world.Frames(2);
        // The neighbours replace the seed: own height, a bar, then one "height - address" line per
        // game in the backend's order, without sorting.
        Assert.Equal("7|9 - b\n8 - a", text.Text);
        answer = [];
        // A limit of zero must be passed on unchanged, as the recorded requests show.
        info._limit = 0;
        info.RequestPlayersBottom();
        _world.Frames(2);
        Assert.Equal("7|", text.Text);
        // Top asks with direction 1 and bottom with direction 0.
        Assert.Equal([(1, 2UL), (0, 0UL)], asked);
    }

    [Fact]
    public void The_address_overlay_shows_the_own_game_once_it_has_loaded()
    {
        var label = NewLabel();
        new SceneObject("Address").AddComponent<DebugShowAddress>(d => d.label = label);
        _world.Frames(1);
        Assert.Equal("", label.Text);
        // The component already exists and showed nothing, so it has to notice the late data by
        // itself.
        _world.Info.LocalGameAddress = "0:own";
        _world.Info.CurrentGameData = new GameData { address = "0:own" };
        _world.Frames(1);
        Assert.Equal("0:own", label.Text);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Developer_objects_are_shown_only_in_developer_runs(bool developer, bool shown)
    {
        DeveloperCommands.DeveloperMode = developer;
        var hidden = new SceneObject("Dev");
        // The object starts inactive, so the false case proves it is left hidden and the true case
        // that it is switched on.
        hidden.SetActive(false);
        new SceneObject("Enabler").AddComponent<DevStuffEnabler>(d => d._debugObjects = [hidden]);
        _world.Frames(1);
        Assert.Equal(shown, hidden.ActiveSelf);
    }
}
