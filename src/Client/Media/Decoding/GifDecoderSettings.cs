namespace Client.Media.Decoding;

/// <summary>How <see cref="GifFrameLoader"/> loads: no texture atlas, at most MaxTextures frames, frames shrunk to
/// MaxTextureSize on their longer side when ShrinkToFit, the first frame not excluded. CacheFolder is where decoded
/// frames may be kept; ours decodes in memory and writes nothing there.</summary>
internal sealed record GifDecoderSettings(bool UseAtlas, int MaxTextures, bool ShrinkToFit, int MaxTextureSize, bool ExcludeFirstFrame, string CacheFolder);
