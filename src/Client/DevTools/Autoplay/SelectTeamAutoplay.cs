using Client.Content.Teams;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Tasks;

namespace Client.DevTools.Autoplay;

/// <summary>Under autoplay the team choice takes no team at once, so an autoplaying game goes straight in.</summary>
internal sealed class SelectTeamAutoplay : Component
{
    /// <summary>The team choice's developer part: with autoplay on, the choice takes no team by itself.</summary>
    public static void AttachIfAsked(SceneObject teamChoice)
    {
        if (DeveloperOptions.Autoplay) teamChoice.AddComponent<SelectTeamAutoplay>();
    }

    protected override void OnEnable() => ChooseSoon().Forget("[SelectTeamAutoplay] Choosing no team");

    private async Task ChooseSoon()
    {
        await Delay(0.3f, ignoreTimeScale: true);
        if (!IsAlive || !SceneObject.ActiveInHierarchy) return;
        GameSessionInfo.SelectedTeam = null;
        GetComponent<SelectTeamController>()?._gameEntryPoint?.ProceedToTheGame();
    }
}
