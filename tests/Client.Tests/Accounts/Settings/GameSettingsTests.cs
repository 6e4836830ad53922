/*
 * Checks how GameSettings turns a volume multiplier into a mixer level in decibels, and what
 * muting and an unknown parameter do. xUnit builds the class anew for each test, so each one
 * starts with its own world, mixer and component. A test drives the component and reads the level
 * back from the mixer through Db.
 */
using Client.Accounts.Settings;
using Runtime.Audio;
using Runtime.Core;

namespace Client.Tests.Accounts.Settings;

public sealed class GameSettingsTests : IDisposable
{
    private readonly AccountsWorld _world = new();
    private readonly AudioMixer _mixer = new();
    private readonly GameSettings _settings;

    public GameSettingsTests() => _settings = new SceneObject("Settings").AddComponent<GameSettings>(g => g._audioMixer = _mixer);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// NaN for a name the mixer lacks makes a comparison with a real level fail, where a default of
    /// 0 could pass for full volume.
    /// </summary>
    private float Db(string parameter) => _mixer.GetFloat(parameter, out var db) ? db : float.NaN;

    [Theory]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, -80f)]
    [InlineData(20f, 0f)]
    [InlineData(0.25f, -12.0412f)]
    public void A_multiplier_of_the_baseline_sets_the_bus_in_decibels(float multiplier, float expectedDb)
    {
        // From a baseline of 0 dB the level is 20·log10(multiplier): 0.5 gives -6.02 and 0.25
        // gives -12.04. Zero has no logarithm and lands on the -80 dB floor, while 20 would give
        // about +26 dB and is held at 0.
        _settings.SetMusicVolume(multiplier, useInitial: true);
        Assert.Equal(expectedDb, Db(Runtime.Audio.AudioMixer.Parameters.MusicMasterVolume), 0.01f);
        Assert.Equal(expectedDb, _mixer.MusicMaster.VolumeDb, 0.01f);
    }

    [Fact]
    public void The_baseline_is_the_level_at_the_first_change()
    {
        _mixer.SetFloat(Runtime.Audio.AudioMixer.Parameters.SfxVolume, -10f);
        _settings.SetSFXVolume(0.5f, useInitial: true);
        _settings.SetSFXVolume(1f, useInitial: true);
        // Had the second call taken the -16.02 dB left by the first as its baseline, this would
        // read -16.02 instead of -10.
        Assert.Equal(-10f, Db(Runtime.Audio.AudioMixer.Parameters.SfxVolume), 0.01f);
        _settings.ResetVolumeBaseline(Runtime.Audio.AudioMixer.Parameters.SfxVolume);
        _settings.SetSFXVolume(0.5f, useInitial: false);
        // The bus stood at -10 dB, and halving takes off 6.02 dB.
        Assert.Equal(-16.02f, Db(Runtime.Audio.AudioMixer.Parameters.SfxVolume), 0.01f);
    }

    [Fact]
    public void Muting_remembers_the_level_and_unmuting_restores_it()
    {
        _mixer.SetFloat(Runtime.Audio.AudioMixer.Parameters.MusicMasterVolume, -10f);
        _settings.DisableMusic();
        Assert.Equal(-80f, Db(Runtime.Audio.AudioMixer.Parameters.MusicMasterVolume));
        _settings.EnableMusic();
        Assert.Equal(-10f, Db(Runtime.Audio.AudioMixer.Parameters.MusicMasterVolume));
    }

    [Fact]
    public void A_missing_parameter_is_reported_and_changes_nothing()
    {
        _settings.AdjustVolumeRelative("NoSuchBus", 0.5f, true);
        Assert.True(_world.Logs.Contains("Parameter 'NoSuchBus' not found in AudioMixer."));
        Assert.Equal(0f, _mixer.Master.VolumeDb);
    }
}
