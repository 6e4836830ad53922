/*
 * Offers the team choice on the way into a game. BuildEntryScene sets up the whole scene, and
 * Create makes the screen within it, inactive at first. A button press or the delayed choice of an
 * autoplay run ends in Choose, which hands control back to the entry point.
 */
using System.Numerics;
using Client.Session.Boot;
using Client.Session.Game;
using Client.Session.Options;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Tasks;

namespace Client.Session.Scenes;

/// <summary>
/// Starts a new game until the zibbet content screens bring the real zibcoin list to choose a team from: one
/// button for a game without a team; the choice is stored in <see cref="GameSessionInfo.SelectedTeam"/> and the
/// entry point proceeds.
/// </summary>
internal sealed class TeamSelectionScreen : Component
{
    /// <summary>
    /// Null stands for no team. Autoplay takes the first entry, so the array must not be empty.
    /// </summary>
    public static readonly string?[] Teams = [null];

    public GameEntryPoint? EntryPoint { get; set; }

    protected override void OnEnable()
    {
        if (DeveloperOptions.Autoplay) _ = ChooseSoon();
    }

    private async Task ChooseSoon()
    {
        await FrameTask.DelaySeconds(0.3f, DestroyCancellationToken);
        // The screen may have been hidden or destroyed during the wait, and then nothing is
        // chosen.
        if (IsAlive && SceneObject.ActiveInHierarchy) Choose(Teams[0]);
    }

    public void Choose(string? team)
    {
        GameSessionInfo.SelectedTeam = team;
        EntryPoint?.ProceedToTheGame();
    }

    public static SceneObject Create(SceneObject canvas, GameEntryPoint entry)
    {
        var root = new SceneObject("TeamSelection", canvas);
        root.AddComponent<RectTransform>(r => r.Stretch());
        var screen = root.AddComponent<TeamSelectionScreen>(s => s.EntryPoint = entry);
        SessionUi.Label(root, "Title", "Choose your team", new Vector2(0.5f, 0.72f), new Vector2(360, 40), 24, "#F5E6B8", bold: true);
        for (var i = 0; i < Teams.Length; i++)
        {
            // A copy for each pass: a handler reading Teams[i] would run after the loop, when i is
            // already past the end. Rows step down by a tenth of the height, from 0.6 to 0.5 and
            // so on.
            var team = Teams[i];
            SessionUi.Button(root, "Team " + (team ?? "none"), team ?? "New game", new Vector2(0.5f, 0.6f - 0.1f * i), new Vector2(200, 48), () => screen.Choose(team));
        }
        root.SetActive(false);
        return root;
    }

    public static void BuildEntryScene(Runtime.Scenes.Scene scene, SceneReference next)
    {
        SessionUi.Camera(scene);
        var canvas = SessionUi.Canvas(scene);
        canvas.AddComponent<GameSessionInfoHolder>();
        SessionUi.Label(canvas, "Status", "Finding your game…", new Vector2(0.5f, 0.5f), new Vector2(300, 30), 16, "#8C96AD");
        var entry = canvas.AddComponent<GameEntryPoint>(e => e._nextScene = next);
        // The screen needs the entry point and the entry point needs the screen, so the entry
        // point is created first and given the screen afterwards.
        entry._teamSelectionScreen = Create(canvas, entry);
        entry.ErrorPanel = ErrorRetryPanel.Create(canvas);
        Connectivity.InternetCheckerComponent.AddTo(scene);
    }
}
