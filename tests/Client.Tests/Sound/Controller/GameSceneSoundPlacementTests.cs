/*
 * Checks sound pieces in a complete game scene: the bottom character's appearance cue, the rattle
 * of the shop's top and the optional readout of music flags. The first two tests share one
 * GameSceneWorld through a class fixture and judge by the effect player's pool or by rendered
 * samples. The readout test builds its own worlds, because the launch setting has to be in place
 * before the scene is made.
 */
using Client.GamePanels.Combat;
using Client.GamePanels.Intake;
using Client.Presentation.Animation;
using Client.Sound.Controller;
using Client.Sound.Effects;
using Client.Tests.Session;
using Runtime.Audio;
using Client.Backend.Config;

namespace Client.Tests.Sound.Controller;

/// <summary>The game scene's smaller sound pieces where the scene puts them: the bottom character's cue and the shop's top.</summary>
public sealed class GameSceneSoundPlacementTests : IClassFixture<GameSceneSoundPlacementTests.Scene>
{
    /// <summary>
    /// Built once for the class, so a test has to leave the scene fit for the other one.
    /// </summary>
    public sealed class Scene : IDisposable
    {
        public GameSceneWorld Game { get; } = new();

        public void Dispose() => Game.Dispose();
    }

    private readonly GameSceneWorld _game;

    public GameSceneSoundPlacementTests(Scene scene) => _game = scene.Game;

    /// <summary>
    /// Looks for a pooled source that is playing the named clip at this moment, so it has to be
    /// asked soon after the trigger.
    /// </summary>
    private static bool Sounding(string clip) => SFXPlayer.Instance!.Pool.Any(s => s.IsPlaying && s.Clip?.Name == clip);

    [Fact]
    public void The_players_figure_is_the_bottom_character_and_the_effect_player_sounds_it_only_as_it_comes_into_view()
    {
        var player = SFXPlayer.Instance!;
        Assert.Equal(AttackStage.BottomCharacterName, player.mbpBottomObject!.Name);
        Assert.Same(CombatAnimations.Instance!._greenMBP!.SceneObject.Parent, player.mbpBottomObject);
        // Half a second of ordinary running shows that the cue does not come from the scene's
        // start.
        _game.Frames(30);
        Assert.False(Sounding("mbpBottomAppear"));

        CombatAnimations.Instance.StartAnimation(false);
        _game.Frames(1);
        Assert.True(Sounding("mbpBottomAppear"));
        // Ends the animation in the shared scene, so the other test does not run with it going.
        CombatAnimations.Instance.Disable();
        _game.Frames(1);
    }

    [Fact]
    public void The_shops_spinning_top_rattles_at_a_pitch_of_its_own_as_a_reroll_plays_it()
    {
        var pitch = GameSceneWorld.All<DraidelPitch>().Single();
        var source = pitch.GetComponent<AudioSourceComponent>()!;
        Assert.InRange(source.Source.Pitch, pitch.minPitch, pitch.maxPitch);
        var top = pitch.GetComponent<DreidelAnimationController>()!;
        var renderer = new OfflineAudioRenderer(AudioSettings.Mixer!);
        // Music would mask the top in the rendered mix, so it is stopped first and given a second
        // of frames to go quiet.
        foreach (var controller in GameSceneWorld.All<MusicSystemController>()) controller.StopMusicSystem();
        _game.Frames(60);
        // This second of output is thrown away, so leftover sound does not enter the peak measured
        // next.
        renderer.Render(48000);
        var before = renderer.Render(4800).Max(MathF.Abs);

        top.PlayAnimation();
        _game.Frames(1);
        var during = renderer.Render(4800).Max(MathF.Abs);
        // The peak has to grow by more than 0.01, so that tiny differences between the two renders
        // don't count as the top being heard.
        Assert.True(during > before + 0.01f, $"the top is not heard: {before} before, {during} while it spins");
    }
}

/// <summary>The developer's readout of the music flags, asked for at launch.</summary>
public sealed class MusicFlagsOverlayPlacementTests
{
    [Fact]
    public void The_music_flags_readout_stands_in_the_game_scene_only_when_a_developer_asks_for_it()
    {
        // The using statement disposes the plain world before the second one is built.
        using (var plain = new GameSceneWorld(sound: false)) Assert.Empty(GameSceneWorld.All<MusicFlagsOverlay>());

        var launch = LaunchEnvironment.Current;
        LaunchEnvironment.Current = launch with { MusicFlags = true };
        try
        {
            // The world is disposed at the end of the try block, before the finally block puts the
            // static launch settings back for other tests.
            using var asked = new GameSceneWorld(sound: false);
            Assert.Single(GameSceneWorld.All<MusicFlagsOverlay>());
        }
        finally
        {
            LaunchEnvironment.Current = launch;
        }
    }
}
