namespace Client.Presentation.Text;

public enum TextAnimationStaticType
{
    None = 0,
    WaveCharacterPosition = 1,
    WaveSingleCharacterPosition = 2,
    WaveSingleCharacterElasticPosition = 3,
    ShakeCharacter = 4,
    WaveSingleCharacterScale = 5,
}
