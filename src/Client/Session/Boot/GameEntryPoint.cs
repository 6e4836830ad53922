using Client.Backend.Methods;
using Client.Backend.Records;
using Client.Session.Game;
using Client.Session.Scenes;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Tasks;
using Client.Backend.Native;

namespace Client.Session.Boot;

/// <summary>
/// The entry scene: fetches the player's own game and opens the game scene. A player without a game sees the
/// team choice first (autoplay takes no team); the game is then started for the chosen team.
/// A failing fetch or start shows an error with a retry; a game lost to damaged data is said so in words, and its
/// button offers the new game.
/// </summary>
internal sealed class GameEntryPoint : Component
{
    public const int StartDelayMs = 500;

    public const string LostGameText =
        "Your saved game was damaged and could not be kept, so your progress is lost. " +
        "The damaged data is kept aside for recovery. You can start a new game.";

    public SceneReference? _nextScene;
    public SceneObject? _teamSelectionScreen;
    public ErrorRetryPanel? ErrorPanel { get; set; }

    protected override void Start() => Enter().Forget("[GameEntryPoint] Enter");

    private async Task Enter()
    {
        await FrameTask.Delay(StartDelayMs, DestroyCancellationToken);
        GameData? game;
        try
        {
            game = await ZibbetGame.GetGame(null);
        }
        catch (EngineException lost) when (lost.IsLostGame)
        {
            // The engine's text, with the address kept for recovery, is in the log; the player reads plain words.
            Log.Warning("[GameEntryPoint] The saved game was lost: " + lost.Message);
            ErrorPanel?.Show(LostGameText, Enter, "New game");
            return;
        }
        catch (Exception e)
        {
            e.LogDetailed(this);
            ErrorPanel?.Show("Your game could not be fetched: " + ErrorRetryPanel.Describe(e), Enter);
            return;
        }
        if (GameSessionInfo.Instance is { } session) session.CurrentGameData = game;
        if (game == null && _teamSelectionScreen != null)
        {
            Log.Info("[GameEntryPoint] No game yet: choosing a team");
            _teamSelectionScreen.SetActive(true);
            return;
        }
        OpenGame();
    }

    public void ProceedToTheGame() => Proceed().Forget("[GameEntryPoint] Proceed");

    private async Task Proceed()
    {
        _teamSelectionScreen?.SetActive(false);
        try
        {
            await GameSeeding.Seeded(await ZibbetGame.StartGame(GameSessionController.StartZibcoinAddress, GameSessionInfo.SelectedTeam));
        }
        catch (Exception e)
        {
            e.LogDetailed(this);
            ErrorPanel?.Show("A new game could not be started: " + ErrorRetryPanel.Describe(e), Proceed);
            return;
        }
        OpenGame();
    }

    private void OpenGame()
    {
        if (_nextScene != null && SceneLoader.Instance is { } loader) loader.LoadScene(_nextScene).Forget("[GameEntryPoint] LoadScene");
    }
}
