using Client.CardTable.Cards;
using Client.DevTools.HandTests;
using Client.DevTools.Window;
using Client.Presentation.Device;
using Client.CardTable.Data;
using Client.Content.Creation;
using Client.Presentation.Localization;
using Client.Presentation.Scores;
using Client.Presentation.Tooltips;
using Client.Tests.Presentation;
using Client.Session.Game;
using Client.Session.Journal;
using Runtime.Core;
using Runtime.Logging;

namespace Client.Tests.Architecture;

/// <summary>
/// The client's per-scene singletons follow the runtime's one rule: the first instance of a scene wins, a later copy
/// is destroyed with a warning and the first stays the instance.
/// </summary>
public sealed class SingletonRuleTests : TextLoopTest
{
    private static TooltipReplacementMap Map() => new([], localization: GameLocalization.Service);

    // The persistent services (ProjectContext, SceneLoader, GameStateManager, OverlayController, AutoAudioUnloader)
    // share the same base with the persistent scope; their own tests show it, since another test's loop may
    // still hold one for the whole test run.
    public static TheoryData<string, Func<SceneObject, Component>, Func<Component?>> Singletons => new()
    {
        { "TooltipPool", o => o.AddComponent<TooltipPool>(p => p.template = TooltipViewTemplate.Create(Map(), CardsTextureStorage.CreateDefault().ZibbetVariantTextures)), () => TooltipPool.Instance },
        { "ScorePool", o => o.AddComponent<ScorePool>(p => p.template = ScorePlateTemplate.Create()), () => ScorePool.Instance },
        { "CardsInfoStorage", o => o.AddComponent<CardsInfoStorage>(), () => CardsInfoStorage.Instance },
        { "CardsLocalizedDescriptionHelper", o => o.AddComponent<CardsLocalizedDescriptionHelper>(), () => CardsLocalizedDescriptionHelper.Instance },
        { "LocalGameStateController", o => o.AddComponent<LocalGameStateController>(j => j.VersionSource = () => Task.FromResult("v1")), () => LocalGameStateController.Instance },
        { "GameSessionInfoHolder", o => o.AddComponent<GameSessionInfoHolder>(), () => GameSessionInfoHolder.Instance },
        { "CardsSpawner", o => o.AddComponent<CardsSpawner>(), () => CardsSpawner.Instance },
        { "WindowToolsSimplified", o => o.AddComponent<WindowToolsSimplified>(), () => WindowToolsSimplified.Instance },
        { "CustomTitleBarController", o => o.AddComponent<CustomTitleBarController>(), () => CustomTitleBarController.Instance },
        { "GameTestRunner", o => o.AddComponent<GameTestRunner>(), () => GameTestRunner.Instance },
        { "AutoTests", o => o.AddComponent<AutoTests>(), () => AutoTests.Instance },
        { "ZibbetCreateController", o => o.AddComponent<ZibbetCreateController>(), () => ZibbetCreateController.Instance },
    };

    [Theory]
    [MemberData(nameof(Singletons))]
    public void The_first_instance_wins_and_a_copy_is_destroyed_with_a_warning(string name, Func<SceneObject, Component> add,
        Func<Component?> instance)
    {
        using var logs = LogCapture.Start();
        var first = add(new SceneObject(name + " first"));
        var copy = add(new SceneObject(name + " copy"));
        Loop.RunFrame();

        Assert.Same(first, instance());
        Assert.True(first.IsAlive);
        Assert.False(copy.IsAlive);
        // A scene singleton's copy goes alone; its object stays.
        Assert.True(copy.SceneObject?.IsAlive);
        Assert.True(logs.Contains(LogLevel.Warning, $"[{name}] A second instance on '{name} copy' was destroyed"), string.Join("\n", logs.Lines));

        SceneObject.Destroy(first.SceneObject);
        Loop.RunFrame();
        Assert.NotSame(first, instance());
    }
}
