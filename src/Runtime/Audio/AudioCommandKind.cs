/*
 * Requests that one AudioCommand carries to DrainCommands, which acts on them.
 */
namespace Runtime.Audio;

internal enum AudioCommandKind : byte
{
    Play,
    PlayOneShot,
    Stop,
    StopMain,
    Pause,
    UnPause,
    Seek,
    Release,
}
