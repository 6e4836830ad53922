/*
 * Selects the tween effect TextAnimatorStatic builds; ShakeCharacter is 4 here, 5 in
 * TextAnimationDynamicType.
 */
namespace Client.Presentation.Text;

internal enum TextAnimationStaticType
{
    None = 0,
    WaveCharacterPosition = 1,
    WaveSingleCharacterPosition = 2,
    WaveSingleCharacterElasticPosition = 3,
    ShakeCharacter = 4,
    WaveSingleCharacterScale = 5,
}
