/*
 * Covers the table that finds a voice clip by entry and locale, and AutoAudioUnloader, which frees
 * a clip's data once its play has ended. PlayAndUnload joins the two: it looks up the clip, starts
 * it on a source and registers it with the keeper found through the static Instance. That instance
 * outlives a test unless its object is destroyed, so tests that create a keeper destroy it and run
 * one more frame.
 */
using Client.Presentation.Localization;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Localization;
using Runtime.Logging;
using Runtime.Scenes;

namespace Client.Tests.Presentation.Localization;

public sealed class AudioPairTableTests : TextLoopTest
{
    private static AudioClip Clip(string name, float seconds = 1f) => AudioClip.FromSamples(name, new float[(int)(48000 * seconds)], 1, 48000, 48000);

    [Fact]
    public void The_later_of_two_pairs_with_one_key_and_locale_wins()
    {
        var (a, b) = (Clip("a"), Clip("b"));
        var table = new AudioPairTable { pairMap = [new("hello", 1, "en", a), new("hello", 1, "en", b)], Localization = Localization };
        // Without a locale argument the lookup uses the selected locale of the assigned
        // Localization.
        Assert.Same(b, table.GetAudioClip(TableEntryReference.FromName("hello")));
        Assert.Same(b, table.GetAudioClip(TableEntryReference.FromId(1), "en"));
        Assert.True(table.HasClip(TableEntryReference.FromName("hello"), "en"));
        Assert.False(table.HasClip(TableEntryReference.FromName("hello"), "ar"));
        Assert.Null(table.GetAudioClip(TableEntryReference.Empty, "en"));
    }

    [Fact]
    public void Adding_a_pair_replaces_the_old_one_and_removal_follows_the_reference()
    {
        var table = new AudioPairTable { pairMap = [new("hello", 1, "en", Clip("a")), new("hello", 1, "fa", Clip("c"))] };
        table.AddPair(new AudioStringPair("hello", 1, "en", Clip("b")));
        // The old pair is removed and the new one appended, so "b" comes after "c" and does not
        // take the place of "a".
        Assert.Equal(["c", "b"], table.pairMap!.Select(p => p.audioClip!.Name));
        table.RemovePair(TableEntryReference.FromId(1), "fa");
        Assert.Equal(["b"], table.pairMap!.Select(p => p.audioClip!.Name));
        // With no locale given, the remaining "en" pair is removed as well.
        table.RemovePair(TableEntryReference.FromName("hello"));
        Assert.Empty(table.pairMap!);
    }

    [Fact]
    public void A_name_reference_for_an_id_only_entry_finds_nothing()
    {
        var table = new AudioPairTable { pairMap = [new("", 7, "en", Clip("a"))] };
        // A pair is matched by whichever part the reference carries; a name is not translated into
        // an id.
        Assert.Null(table.GetAudioClip(TableEntryReference.FromName("seven"), "en"));
        Assert.NotNull(table.GetAudioClip(TableEntryReference.FromId(7), "en"));
    }

    [Fact]
    public void A_clip_played_again_keeps_its_data_until_the_end_of_the_second_play()
    {
        var unloader = new SceneObject("keeper").AddComponent<AutoAudioUnloader>();
        var clip = Clip("voice", seconds: 1f);
        AutoAudioUnloader.Unload(clip);
        Loop.RunFrames(6);
        // The second call moves the release to the end of the second play. Six frames are shorter
        // than the clip and twelve are longer, so after twelve frames only the first play is over.
        AutoAudioUnloader.Unload(clip);
        Loop.RunFrames(6); // past the first play's end
        Assert.Equal(AudioClipLoadState.Loaded, clip.LoadState);
        Loop.RunFrames(6);
        Assert.Equal(AudioClipLoadState.Unloaded, clip.LoadState);
        SceneObject.Destroy(unloader.SceneObject);
        Loop.RunFrames(1);
        Assert.Null(AutoAudioUnloader.Instance);
    }

    [Fact]
    public void The_keeper_is_made_once_the_first_scene_has_loaded_and_survives_the_next_load()
    {
        var scenes = new SceneTable();
        scenes.Add("First", _ => { });
        scenes.Add("Second", _ => { });
        SceneManager.Table = scenes;
        AutoAudioUnloader.CreateWhenFirstSceneLoads();
        // Asking twice before a scene has loaded must still be harmless, and nothing is created
        // until a load has finished.
        AutoAudioUnloader.CreateWhenFirstSceneLoads();
        Assert.Null(AutoAudioUnloader.Instance);

        SceneManager.LoadSceneAsync("First");
        Loop.RunFrames(3);
        var keeper = AutoAudioUnloader.Instance;
        Assert.NotNull(keeper);
        Assert.Equal(AutoAudioUnloader.ObjectName, keeper.SceneObject.Name);
        Assert.True(keeper.SceneObject.IsPersistent);

        SceneManager.LoadSceneAsync("Second");
        Loop.RunFrames(3);
        // The keeper is persistent, so loading another scene neither destroys nor replaces it.
        Assert.Same(keeper, AutoAudioUnloader.Instance);
        Assert.True(keeper.IsAlive);
        // A persistent object would otherwise stay alive after this test.
        SceneObject.Destroy(keeper.SceneObject);
        Loop.RunFrames(1);
    }

    [Fact]
    public void Play_and_unload_plays_the_clip_of_the_selected_locale_once_and_schedules_its_release()
    {
        var keeper = new SceneObject("keeper").AddComponent<AutoAudioUnloader>();
        var mixer = new AudioMixer(48000);
        var renderer = new OfflineAudioRenderer(mixer);
        using var source = mixer.CreateSource();
        // The clips hold different constant samples, 0.5 and 0.25, so a rendered sample tells
        // which one was played.
        var (en, fa) = (AudioClip.FromSamples("en", Enumerable.Repeat(0.5f, 4800).ToArray(), 1, 48000, 48000),
            AudioClip.FromSamples("fa", Enumerable.Repeat(0.25f, 4800).ToArray(), 1, 48000, 48000));
        var table = new AudioPairTable { pairMap = [new("hello", 1, "en", en), new("hello", 1, "fa", fa)], Localization = Localization };
        Assert.True(Localization.TrySelectLocale("fa"));

        table.PlayAndUnload(TableEntryReference.FromName("hello"), source);
        var left = renderer.Render(100);
        Assert.Equal(0.25f, left[0], 4);
        Assert.True(keeper.PendingReleases.ContainsKey(fa));
        Assert.False(keeper.PendingReleases.ContainsKey(en));

        using var capture = LogCapture.Start();
        table.PlayAndUnload(TableEntryReference.FromName("bye"), "en", source);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message == "Cannot find a pair with given key: Key(bye)");
        // The failed lookup schedules nothing: the one pending release is still that of "fa".
        Assert.Single(keeper.PendingReleases);
        SceneObject.Destroy(keeper.SceneObject);
        Loop.RunFrames(1);
    }
}
