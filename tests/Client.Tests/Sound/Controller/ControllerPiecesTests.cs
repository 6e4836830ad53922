/*
 * Checks three small pieces around the music: the text of the flags overlay, the random pitch of
 * the draidel and the log line of MusicState. They work on static state or on objects made on the
 * spot, inside a SoundWorld.
 */
using Client.Sound.Controller;
using Runtime.Audio;
using Runtime.Core;
using static Client.Sound.Music.DefaultMusicNS;

namespace Client.Tests.Sound.Controller;

public sealed class ControllerPiecesTests : IDisposable
{
    private readonly SoundWorld _world = new(keepOutput: false);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_flags_overlay_prints_both_flags_and_leaves_absent_players_empty()
    {
        MusicState.waitingForUserInput = true;
        // No music players exist here, so their two lines end after the colon.
        Assert.Equal("waitingForInput  :  True\ncomboActive      :  False\nDefault isFading :  \nCombo   isFading :  ", MusicFlagsOverlay.Text());
    }

    [Fact]
    public void Draidel_pitch_lands_between_its_bounds()
    {
        // One pitch could fall within the bounds by luck, so twenty fresh objects are tried.
        for (int i = 0; i < 20; i++)
        {
            var obj = new SceneObject("Draidel");
            var source = obj.AddComponent<AudioSourceComponent>();
            obj.AddComponent<DraidelPitch>();
            Assert.InRange(source.Source.Pitch, 0.8f, 1.2f);
        }
    }

    [Fact]
    public void State_change_log_prints_both_flags()
    {
        using var logs = Runtime.Logging.LogCapture.Start();
        MusicState.LogStateChange("test");
        Assert.Contains("[MusicState] test | WaitingForInput: False, CombinationActive: False", logs.Lines);
    }
}
