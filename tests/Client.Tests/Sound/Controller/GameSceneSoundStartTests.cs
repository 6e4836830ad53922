/*
 * Checks that the sound tables reach the card and zibbet managers whether or not rendering was
 * started ahead of the first scene's hook. Static state is reset and old managers are removed
 * before and after each case, since either could hand over tables from an earlier run.
 */
using Client.Sound.Cards;
using Client.Sound.Controller;
using Client.Tests.Sound;
using Runtime.Core;

namespace Client.Tests.Sound.Controller;

/// <summary>The sound tables' head start: rendered on the pool from the start of the run, held by the managers the
/// first scene's hook makes.</summary>
public sealed class GameSceneSoundStartTests : IDisposable
{
    private readonly SoundWorld _world = new(keepOutput: false);

    public GameSceneSoundStartTests()
    {
        StaticResets.ResetAll();
        RemoveManagers();
    }

    public void Dispose()
    {
        // Removing the managers needs a frame from _world, so it has to come before the world is
        // disposed.
        RemoveManagers();
        _world.Dispose();
        StaticResets.ResetAll();
    }

    private void RemoveManagers()
    {
        foreach (var m in SceneObject.FindObjectsOfType<CardSoundsManager>(includeInactive: true)) SceneObject.Destroy(m.SceneObject);
        foreach (var m in SceneObject.FindObjectsOfType<ZibbetSoundsManager>(includeInactive: true)) SceneObject.Destroy(m.SceneObject);
        _world.Frames(1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_first_scenes_hook_gives_the_managers_the_tables_with_their_sounds_whether_or_not_they_were_started_early(bool startedEarly)
    {
        var early = startedEarly ? GameSceneSound.StartRendering() : null;

        GameSceneSound.BeforeFirstScene();

        var cards = CardSoundsManager.Instance!.CardSoundStorage;
        var zibbets = ZibbetSoundsManager.Instance!.ZibbetSoundStorage;
        if (early != null)
        {
            var (earlyCards, earlyZibbets) = await early;
            // The hook must use the tables of the early run; rendering them again would give equal
            // sounds but other objects.
            Assert.Same(earlyCards, cards);
            Assert.Same(earlyZibbets, zibbets);
        }
        // Repeated calls return the same task, so the rendering is shared between callers.
        Assert.Same(GameSceneSound.StartRendering(), GameSceneSound.StartRendering());
        Assert.NotNull(cards?.GetCardSound(0, 14)?.clip);
        Assert.NotNull(cards!.WhooshSound.clip);
        Assert.Contains(zibbets!.groups, g => g?.clips.Any(c => c != null) == true);
    }
}
