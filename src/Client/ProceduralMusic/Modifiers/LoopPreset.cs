using Client.ProceduralMusic.Acid;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Loops;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Tonal;
using Runtime.Audio;
using Runtime.Tweens;

namespace Client.ProceduralMusic.Modifiers;

/// <summary>A preset of the LoopPlayer module: each set flag copies its value(s) into the module.</summary>
public sealed class LoopPreset
{
    public bool applyClip;
    public bool applyLoopBarCount;
    public bool applyBaseVolume;
    public AudioClip? audioClip;
    public float loopBarCount = 2f;
    public float baseVolume = 1f;
}
