/*
 * Checks that an AudioSourceComponent ties its mixer source to the life of its object:
 * deactivating the object stops playback, and destroying it gives the slot back. The mixer is
 * built for a single source, so the CreateSource at the end can only take the slot that the
 * destroyed speaker held.
 */
using Runtime.Audio;
using Runtime.Core;
using static Runtime.Tests.Audio.TestClips;

namespace Runtime.Tests.Audio;

public sealed class AudioSourceComponentTests : LoopTest
{
    private readonly AudioMixer _mixer = new(Rate, maxSources: 1);
    private readonly OfflineAudioRenderer _renderer;

    public AudioSourceComponentTests() => _renderer = new OfflineAudioRenderer(_mixer);

    [Fact]
    public void Deactivating_stops_the_source_and_destroying_frees_its_slot()
    {
        var obj = new SceneObject("Speaker");
        var speaker = obj.AddComponent<AudioSourceComponent>(c => c.Output = _mixer.Music);
        Loop.RunFrame();
        speaker.Source.Clip = Constant(0.5f, Rate);
        speaker.Source.Play();
        Assert.Equal(0.5f, _renderer.Render(4)[0]);

        obj.SetActive(false);
        Assert.False(speaker.Source.IsPlaying);
        Assert.Equal(0f, _renderer.Render(4)[0]);

        SceneObject.Destroy(obj);
        Loop.RunFrame();
        // The slot is claimed again only after both a loop frame and a render have followed
        // Destroy.
        _renderer.Render(4);
        using var next = _mixer.CreateSource(); // the only slot is free again
        Assert.Same(_mixer.Sfx, next.OutputGroup);
    }
}
