namespace Client.Presentation.Text;

/// <summary>Effects of <see cref="TextVisuals"/>; the same values as <see cref="TextAnimationStaticType"/>.</summary>
internal enum TextAnimationType
{
    None = 0,
    WaveCharacterPosition = 1,
    WaveSingleCharacterPosition = 2,
    WaveSingleCharacterElasticPosition = 3,
    ShakeCharacter = 4,
    WaveSingleCharacterScale = 5,
}
