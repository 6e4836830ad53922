/*
 * Builds the clips that the audio tests play and measures what they render. The clips are mono,
 * while the renderer returns interleaved stereo, so a test first takes one channel with Left or
 * Right and hands that to FirstNonZero, Frequency or Rms.
 */
using Runtime.Audio;

namespace Runtime.Tests.Audio;

internal static class TestClips
{
    public const int Rate = 48000;

    public static AudioClip Constant(float value, int frames, string name = "constant")
        => AudioClip.FromSamples(name, Enumerable.Repeat(value, frames).ToArray(), 1, Rate, Rate);

    /// <summary>Mono ramp: frame i has value i / frames.</summary>
    public static AudioClip Ramp(int frames) => AudioClip.FromSamples("ramp", Enumerable.Range(0, frames).Select(i => (float)i / frames).ToArray(), 1, Rate, Rate);

    public static AudioClip Sine(double hz, int frames, int rate = Rate, float amplitude = 0.5f)
        => AudioClip.FromSamples("sine", Enumerable.Range(0, frames).Select(i => amplitude * (float)Math.Sin(2 * Math.PI * hz * i / rate)).ToArray(), 1, rate, Rate);

    public static float[] Left(float[] stereo) => Enumerable.Range(0, stereo.Length / 2).Select(i => stereo[i * 2]).ToArray();

    public static float[] Right(float[] stereo) => Enumerable.Range(0, stereo.Length / 2).Select(i => stereo[i * 2 + 1]).ToArray();

    /// <summary>
    /// Gives -1 when the signal is silent throughout.
    /// </summary>
    public static int FirstNonZero(float[] mono) => Array.FindIndex(mono, v => v != 0f);

    /// <summary>Upward zero crossings per second of a mono signal.</summary>
    public static double Frequency(ReadOnlySpan<float> mono, int rate)
    {
        int crossings = 0, first = -1, last = -1;
        for (int i = 1; i < mono.Length; i++)
        {
            if (mono[i - 1] < 0 && mono[i] >= 0)
            {
                crossings++;
                if (first < 0) first = i;
                last = i;
            }
        }
        // A run of n crossings spans n - 1 whole periods: crossings at 100, 200 and 300 at rate
        // 48000 give 2 * 48000 / 200 = 480. Counting from first to last leaves out the partial
        // periods at the ends, and fewer than two crossings give 0 instead of a division by zero.
        return crossings < 2 ? 0 : (crossings - 1) * (double)rate / (last - first);
    }

    public static double Rms(ReadOnlySpan<float> mono)
    {
        double sum = 0;
        foreach (float v in mono) sum += v * v;
        // An empty span gives NaN, from 0 / 0.
        return Math.Sqrt(sum / mono.Length);
    }
}
