using Client.Session.Game;
using Runtime.Core;

namespace Client.Content.Teams;

/// <summary>Under autoplay the team choice takes no team at once, so an autoplaying game goes straight in.</summary>
internal sealed class SelectTeamAutoplay : Component
{
    protected override void OnEnable() => _ = ChooseSoon();

    private async Task ChooseSoon()
    {
        await Delay(0.3f, ignoreTimeScale: true);
        if (!IsAlive || !SceneObject.ActiveInHierarchy) return;
        GameSessionInfo.SelectedTeam = null;
        GetComponent<SelectTeamController>()?._gameEntryPoint?.ProceedToTheGame();
    }
}
