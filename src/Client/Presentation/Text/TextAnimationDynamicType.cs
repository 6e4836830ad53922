/*
 * Selects the per-frame vertex effect that TextAnimatorDynamic applies; None applies nothing.
 */
namespace Client.Presentation.Text;

public enum TextAnimationDynamicType
{
    None = 0,
    WaveVertex = 1,
    WaveCharacterPosition = 2,
    WaveSingleCharacterPosition = 3,
    WaveSingleCharacterScale = 4,
    ShakeCharacter = 5,
}
