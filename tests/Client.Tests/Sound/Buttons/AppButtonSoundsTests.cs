/*
 * Loads the real home scene and checks that its buttons carry sound components and that hovering
 * one reaches the scene's effect player. The constructor swaps in a fresh global mixer and Dispose
 * puts the former one back, while the session world runs the loading and the frames.
 */
using Client.Accounts.Scenes;
using Client.Session.Scenes;
using Client.Sound.Buttons;
using Client.Sound.Effects;
using Client.Sound.Synthesis;
using Runtime.Audio;
using Client.Tests.Session;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Scenes;
using DocumentButton = Runtime.UIDocuments.Button;

namespace Client.Tests.Sound.Buttons;

public sealed class AppButtonSoundsTests : IDisposable
{
    /// <summary>
    /// Read in the field initialiser, which runs before the constructor body replaces the mixer.
    /// </summary>
    private readonly AudioMixer? _previousMixer = AudioSettings.Mixer;
    private readonly SessionWorld _w = new();

    public AppButtonSoundsTests() => AudioSettings.Mixer = new AudioMixer();

    public void Dispose()
    {
        // The world goes first, so its objects are torn down while the test's mixer is still in
        // place.
        _w.Dispose();
        AudioSettings.Mixer = _previousMixer;
    }

    [Fact]
    public void Every_button_of_the_home_scene_its_settings_and_its_menu_bar_carries_its_sounds_and_the_scene_plays_them()
    {
        // As before the first scene of a run: the effect player's clips are rendered, so it comes with the scene.
        foreach (var path in SoundCatalog.EffectPaths.Append(SoundCatalog.LeaderboardLoopPath)) SoundBank.Load(path)?.LoadAudioData();
        SceneManager.Table = AccountsScenes.Create();
        var loader = new SceneObject("Loader").AddComponent<SceneLoader>();
        _w.Run(loader.LoadScene(new SceneReference(AppScenes.Home)));

        // Inactive objects are included, so buttons on closed panels must carry sounds too.
        var buttons = SceneObject.FindObjectsOfType<UIButton>(includeInactive: true);
        Assert.Contains(buttons, b => b.SceneObject.Name == "Play");
        Assert.Contains(buttons, b => b.SceneObject.Name == "Settings");
        Assert.All(buttons, b => Assert.NotNull(b.SceneObject.GetComponent<ButtonSounds>()));

        // OfType drops the components that have no document button as their element, such as those
        // on canvas buttons.
        var heard = SceneObject.FindObjectsOfType<ButtonSounds>(includeInactive: true).Select(s => s.element).OfType<DocumentButton>().Select(e => e.Name);
        // The menu bar's four, and the buttons of the leaderboard screen that home opens.
        Assert.Equal(new[] { "boosts", "mine", "zibbets", "wallet", "BackButton", "Individual", "Team", "Top10", "Top50", "Me" }.Order(), heard.Order());

        _w.Frames(2);
        Assert.NotNull(SFXPlayer.Instance);
        var played = new List<string>();
        SFXPlayer.Instance!.GroupPlayed += played.Add;
        var play = buttons.First(b => b.SceneObject.Name == "Play").SceneObject;
        // The handlers are called directly, without a pointer; exactly one sound may result.
        foreach (var h in play.GetComponents<ICanvasPointerHandler>()) h.OnPointerEnter();
        Assert.Equal(["buttonHover"], played);
    }
}
