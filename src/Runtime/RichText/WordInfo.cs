namespace Runtime.RichText;

/// <summary>
/// A word: a run of letters, digits, apostrophes and inner hyphens. Punctuation such as "." "+" "/" separates
/// words, so "2.5" is two words.
/// </summary>
public readonly record struct WordInfo(int FirstCharacterIndex, int LastCharacterIndex, string Text)
{
    public int CharacterCount => LastCharacterIndex - FirstCharacterIndex + 1;
}
