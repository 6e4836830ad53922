using System.Numerics;
using Client.Session.Contracts;
using Client.Session.Game;
using Client.Session.Scenes;
using Client.Sound.Music;
using Client.Sound.Synthesis;
using Runtime.Audio;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Input;
using Runtime.Platform;
using Runtime.Scenes;

namespace Client.Tests.Session;

/// <summary>
/// The game scene as the app builds it (the block stack, the card table, the panels, sound, the camera shake and the
/// attack stage), loaded headless on the session world's manual clock with the fake engine. The app's scene parts are
/// registered for the test and put back afterwards.
/// </summary>
public sealed class GameSceneWorld : IDisposable
{
    private readonly AudioMixer? _previousMixer = AudioSettings.Mixer;
    private readonly IGameViewBuilder? _viewBuilder = GameScene.ViewBuilder;

    /// <param name="sound">With the scene's effect player and music; without an audio mixer the scene has no sound.</param>
    public GameSceneWorld(bool sound = true)
    {
        World = new SessionWorld();
        // A spawner an earlier test's loop left behind would make the scene's own one a copy.
        // The platform's order: the devices are read, then the canvas hears the pointer.
        Input.Reset();
        Input.Source = Pointer;
        World.Loop.AddPhaseHandler(FramePhase.Input, () =>
        {
            Input.Poll();
            CanvasEventSystem.Process();
        });
        AudioSettings.Mixer = sound ? new AudioMixer() : null;
        // As before the first scene of a run: the effect player's clips are rendered, so it comes with the scene.
        if (sound)
            foreach (var path in SoundCatalog.EffectPaths.Append(SoundCatalog.LeaderboardLoopPath)) SoundBank.Load(path)?.LoadAudioData();
        DefaultMusicNS.MusicState.Reset();
        // The game's portrait window: the layout of the panels reads it.
        AppWindow.SetSize(405, 720);
        CanvasEventSystem.Reset();
        AppComposition.RegisterGameSceneParts();
        var table = new SceneTable();
        table.Add(AppScenes.Game, GameScene.Build);
        SceneManager.Table = table;
        var loader = new SceneObject("Loader").AddComponent<SceneLoader>();
        World.Run(loader.LoadScene(new SceneReference(AppScenes.Game)));
        World.Frames(2);
        Context = SceneObject.FindObjectsOfType<BlockSessionContext>().Single();
    }

    public SessionWorld World { get; }

    /// <summary>The mouse of the scene.</summary>
    public ScriptedInputSource Pointer { get; } = new();

    /// <summary>Takes the in-game menu off the screen, as continue does, so the pointer reaches the table.</summary>
    public void HideMenu()
    {
        foreach (var menu in All<Client.GamePanels.Menu.MenuUI>()) menu.SceneObject.SetActive(false);
        Frames(1);
    }

    /// <summary>Puts the pointer over a world point of the view's camera and runs a frame.</summary>
    public void PointAt(Vector3 world)
    {
        var screen = Context.Camera!.WorldToScreenPoint(world);
        // The device's pointer counts from the top left.
        Pointer.PointerPosition = new Vector2(screen.X, Screen.Height - screen.Y);
        Frames(1);
    }

    /// <summary>Puts the pointer over a canvas element's centre and runs a frame.</summary>
    public void PointAt(RectTransform element)
    {
        Pointer.PointerPosition = element.GuiRect.Center;
        Frames(1);
    }

    /// <summary>The own view's context.</summary>
    public BlockSessionContext Context { get; }

    public void Frames(int count) => World.Frames(count);

    /// <summary>Every live component of type T in the scene, inactive objects included.</summary>
    public static List<T> All<T>() where T : class => [.. SceneObject.FindObjectsOfType<T>(includeInactive: true)];

    public void Dispose()
    {
        World.Dispose();
        Input.Source = null;
        Input.Reset();
        GameScene.ViewBuilder = _viewBuilder;
        AudioSettings.Mixer = _previousMixer;
        CanvasEventSystem.Reset();
    }
}
