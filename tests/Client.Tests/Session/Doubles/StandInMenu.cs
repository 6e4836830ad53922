using System.Numerics;
using Client.Session.Game;
using Client.Session.Hubs;
using Client.Session.Options;
using Client.Session.Scenes;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Tasks;
using Client.DevTools;

namespace Client.Tests.Session.Doubles;

/// <summary>
/// Stands in for the in-game menu's continue: the first press starts the own game, waits until the block stack
/// has its player list and raises block-starting for the view (the block cycle ignores that repeat while the
/// first block's start is under way); later presses only hide the menu. A failed start shows an error with retry.
/// </summary>
internal sealed class StandInMenu : Component
{
    private bool _hasStartedGame;
    private bool _busy;

    public BlockSessionContext? SessionContext { get; set; }
    public GameSessionController? GameSessionController { get; set; }
    public ErrorRetryPanel? ErrorPanel { get; set; }

    public bool HasStartedGame => _hasStartedGame;

    protected override void Start()
    {
        if (DeveloperOptions.Autoplay) PressSoon().Forget("[StandInMenu] Pressing continue");
    }

    private async Task PressSoon()
    {
        await FrameTask.DelaySeconds(0.3f, DestroyCancellationToken);
        await OnContinueClicked();
    }

    public static StandInMenu Create(SceneObject canvas, BlockSessionContext context, GameSessionController controller, ErrorRetryPanel errors)
    {
        var root = new SceneObject("Menu", canvas);
        root.AddComponent<Runtime.Canvas.RectTransform>(r => r.Stretch());
        var menu = root.AddComponent<StandInMenu>(m =>
        {
            m.SessionContext = context;
            m.GameSessionController = controller;
            m.ErrorPanel = errors;
        });
        SessionUi.Button(root, "Continue", "Continue", new Vector2(0.5f, 0.18f), new Vector2(180, 48), () => _ = menu.OnContinueClicked());
        return menu;
    }

    public async Task OnContinueClicked()
    {
        Log.Info("On continue clicked");
        if (_hasStartedGame)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (_busy) return;
        _busy = true;
        try
        {
            await GameSessionController!.StartGame();
        }
        catch (Exception e)
        {
            _busy = false;
            e.LogDetailed(this);
            if (ErrorPanel != null) ErrorPanel.Show("The game could not be started: " + ErrorRetryPanel.Describe(e), OnContinueClicked);
            return;
        }
        var scroller = SessionContext?.BlocksController as StandInBlocksController;
        while (scroller is { InPlayersGettingRequest: true }) await FrameTask.Delay(50);
        SessionContext!.LocalGameEvents.RaiseBlockStarting(SessionContext.Mode == Client.Session.Game.GameSessionController.GameMode.Game);
        _hasStartedGame = true;
        _busy = false;
        if (IsAlive) SceneObject.SetActive(false);
    }
}
