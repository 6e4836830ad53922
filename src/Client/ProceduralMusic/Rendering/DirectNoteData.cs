using Runtime.Audio;

namespace Client.ProceduralMusic.Rendering;

/// <summary>
/// One note on the audio clock. Made on the main thread and handed to the renderer's queue; from then on the audio
/// thread owns its playback state. Modules may still write <see cref="vol"/>, <see cref="pitch"/> and
/// <see cref="noteOffTime"/>: single words the next callback picks up.
/// </summary>
public sealed class DirectNoteData
{
    public double noteOnTime;
    public double noteOffTime;
    public AudioClip? audioClip;
    public float pitch = 1f;
    public float entryPitch = 1f;
    public float vol = 1f;
    public float vel = 1f;
    public bool loop;
    /// <summary>0 none, 1 tie requested, 2 gliding from the previous note, 3 tie to the same pitch.</summary>
    public int tieState;
    public bool markForDelete;
    public double currSample;
    public float envAmpVal;
}
