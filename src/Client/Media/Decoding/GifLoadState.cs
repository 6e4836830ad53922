/*
 * Reports how a GIF decode stands; InProgress also covers a loader not yet begun.
 */
namespace Client.Media.Decoding;

internal enum GifLoadState
{
    InProgress,
    Succeeded,
    Failed,
}
