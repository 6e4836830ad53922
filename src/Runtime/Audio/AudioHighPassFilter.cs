namespace Runtime.Audio;

/// <summary>The high-pass of its object's audio source (see <see cref="AudioPassFilter"/>); 10 Hz by default.</summary>
public sealed class AudioHighPassFilter : AudioPassFilter
{
    public AudioHighPassFilter() => cutoffFrequency = 10f;

    protected override bool HighPass => true;
}
