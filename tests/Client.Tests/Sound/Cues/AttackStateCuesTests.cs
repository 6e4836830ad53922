/*
 * Checks that a change of the own view's attack state plays the right cue and switches the
 * combination music's loop. One MultiplayerEventsVisual feeds both the SFXPlayer and the
 * CombinationMusicNS through a shared session context. Tests set CurrentState, run frames, then
 * compare the groups heard and the current loop.
 */
using Client.Tests.TableView;
using Client.Backend.Records;
using Client.GamePanels.Multiplayer;
using Client.Session.Game;
using Client.Sound.Effects;
using Client.Sound.Music;
using Runtime.Core;

namespace Client.Tests.Sound.Cues;

/// <summary>The own view's attack state as the effect player and the combination music hear it.</summary>
public sealed class AttackStateCuesTests : IDisposable
{
    private readonly SoundWorld _world = new(keepOutput: false);
    private readonly MultiplayerEventsVisual _attacks;
    private readonly SFXPlayer _player;
    private readonly CombinationMusicNS _music;
    private readonly List<string> _played = [];

    public AttackStateCuesTests()
    {
        _attacks = new SceneObject("attacks").AddComponent<MultiplayerEventsVisual>();
        var view = new SceneObject("View").AddComponent<BlockSessionContext>(c => c.MultiplayerEventsVisual = _attacks);
        view.View();
        _player = new SceneObject("SFX").AddComponent<SFXPlayer>(p => p.SessionContext = view);
        _player.GroupPlayed += _played.Add;
        _music = new SceneObject("CombinationMusic").AddComponent<CombinationMusicNS>(m =>
        {
            m.SessionContext = view;
            m.enableDebugLogs = false;
            m.ClipLoader = p => SoundWorld.Constant(p[(p.LastIndexOf('/') + 1)..], 0.1f, 192_000);
        });
        // Waits until the music has a clip but is not playing, so the 30 s wait below starts from
        // a loaded player.
        _world.FramesUntil(() => !_music.Source.IsPlaying && _music.Source.Clip is not null);
        // The music ignores overrides in its first 30 s.
        _world.Frames(60 * 30);
        _played.Clear();
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(MultiplayerEventState.Attack, "attackEvent", "Attack_Override")]
    [InlineData(MultiplayerEventState.OpponentAttack, "opponentAttackEvent", "Defence_Override")]
    [InlineData(MultiplayerEventState.Defense, null, "None")]
    [InlineData(MultiplayerEventState.Default, null, "None")]
    public void The_views_attack_state_sounds_its_cue_and_switches_the_music(MultiplayerEventState state, string? cue, string loop)
    {
        _attacks.CurrentState = state;
        _world.Frames(30);

        // Defense and Default have no cue, so nothing at all may be heard; the other states must
        // give exactly one group.
        Assert.Equal(cue == null ? [] : [cue], _played);
        Assert.Equal(loop, _music.CurrentLoop);
    }

    [Fact]
    public void A_destroyed_effect_player_hears_the_state_no_more()
    {
        SceneObject.Destroy(_player.SceneObject);
        // The frame lets the destruction take effect before the state changes.
        _world.Frames(1);
        _attacks.CurrentState = MultiplayerEventState.Attack;
        _world.Frames(30);
        Assert.Empty(_played);
    }
}
