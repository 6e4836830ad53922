namespace Runtime.Audio;

/// <summary>The low-pass of its object's audio source (see <see cref="AudioPassFilter"/>); 5000 Hz by default.</summary>
public sealed class AudioLowPassFilter : AudioPassFilter
{
    public AudioLowPassFilter() => cutoffFrequency = 5000f;

    protected override bool HighPass => false;
}
