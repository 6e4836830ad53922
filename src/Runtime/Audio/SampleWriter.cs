namespace Runtime.Audio;

/// <summary>Writes a clip's interleaved samples into the zeroed buffer it is given, which it fills exactly.</summary>
public delegate void SampleWriter(Span<float> samples);
