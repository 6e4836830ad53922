namespace Runtime.Audio;

/// <summary>Interleaved float samples as a decoder produced them, before resampling.</summary>
internal readonly record struct DecodedAudio(float[] Samples, int Channels, int SampleRate);
