using Runtime.Audio;
using Runtime.Core;
using Runtime.Logging;

namespace Client.Sound.Controller;

/// <summary>Gives the audio source on its object a random pitch between <see cref="minPitch"/> and
/// <see cref="maxPitch"/> when it is created, so repeated objects never sound alike.</summary>
internal sealed class DraidelPitch : Component
{
    public float minPitch = 0.8f;
    public float maxPitch = 1.2f;

    protected override void Awake()
    {
        var source = GetComponent<AudioSourceComponent>();
        if (source is null)
        {
            Log.Warning($"[DraidelPitch] '{Name}' has no audio source");
            return;
        }
        float lo = Math.Clamp(minPitch, 0.5f, 2f), hi = Math.Clamp(maxPitch, 0.5f, 2f);
        float pitch = lo + (float)Random.Shared.NextDouble() * (hi - lo);
        source.Source.Pitch = pitch;
        Log.Info($"[DraidelPitch] Randomized pitch to {pitch:F2}");
    }
}
