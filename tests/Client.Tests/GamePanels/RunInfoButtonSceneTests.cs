/*
 * Enters the real game scene through the scene fixture and checks that combinations chained on the
 * run-information controller reach a different panel, the gameplay bar, within one step, both when
 * they are set and when they are cleared.
 */
using Client.Backend.Records;
using Client.GamePanels.Gameplay;
using Client.GamePanels.RunInfo;
using Client.Presentation.Widgets;
using Client.Tests.Scenes;

namespace Client.Tests.GamePanels;

/// <summary>In the game, the gameplay bar's run-information button shows its effect look while the run information has chained combinations.</summary>
public sealed class RunInfoButtonSceneTests
{
    [Fact]
    public void The_run_information_button_lights_up_while_combinations_are_chained_and_goes_back_when_none_are()
    {
        using var app = new SceneFixture();
        app.EnterTheGame();
        // Inactive objects are searched too, and Single fails the test unless the scene holds
        // exactly one controller.
        var runInfo = app.FindAll<SessionInfoController>(includeInactive: true).Single();
        var button = app.Find<GameplayPanelUI>()!.openSessionInfoButton!;
        var look = button.SceneObject.GetComponent<ButtonVisual>();
        Assert.NotNull(look);
        var badge = button.SceneObject.Find("Chained Badge")!;
        Assert.False(badge.ActiveSelf);

        runInfo.SetChainedCombo([Combination.Flush]);
        app.Step();
        Assert.True(look.InEffect);
        // ActiveInHierarchy also requires active parents, so this proves more than the badge's own
        // switch being on.
        Assert.True(badge.ActiveInHierarchy);

        runInfo.SetChainedCombo([]);
        app.Step();
        Assert.False(look.InEffect);
        Assert.False(badge.ActiveSelf);
    }
}
