/*
 * Finds the rectangle around part of a label, chosen either by the nth occurrence of a token or by
 * a word index. Both lookups force a layout first, merge character corners into a minimum and a
 * maximum, and pass these to ToLocal, which turns them into a centre and a size. A failed lookup
 * returns a pair of nulls, so callers must check before using either value.
 */
using System.Numerics;
using Client.Session.Shared;
using Runtime.Logging;
using Runtime.RichText;

namespace Client.Presentation.Text;

/// <summary>
/// Measures tokens and words of a laid-out rich-text label, in the label's local space (world units for a
/// world-space label, layout pixels otherwise).
/// </summary>
internal static class TextWordPositionHelper
{
    public static (Vector3? Centre, Vector3? Size) GetBoundsForToken(RichTextLabel? text, int occurrenceIndex, string? token)
    {
        if (text is null || string.IsNullOrEmpty(token))
        {
            Log.Warning("[TextWordPositionHelper] The text component or the token is missing");
            return (null, null);
        }
        TextInfo info = text.ForceLayout();
        // Counted as the markup rules count a highlighted word (TokenOccurrences): an occurrence inside a tag is no
        // word on screen, and counting it would put the background behind the wrong one.
        var starts = TokenOccurrences.Starts(text.Text, token);
        // The index is zero-based; a negative or too large one becomes -1 and ends in the warning
        // below.
        int start = occurrenceIndex >= 0 && occurrenceIndex < starts.Count ? starts[occurrenceIndex] : -1;
        if (start < 0)
        {
            Log.Warning($"OccurrenceIndex {occurrenceIndex} of '{token}' token is not found.");
            return (null, null);
        }
        int matched = 0;
        Vector2 min = default, max = default;
        foreach (var c in info.Characters)
        {
            // Index is compared with positions in the source string, so the token's characters
            // must follow one another without a gap: a three-letter token at 5 needs 5, 6, 7. On a
            // gap the count restarts, and the same character may begin a new run.
            if (c.Index != start + matched)
            {
                matched = 0;
                if (c.Index != start) continue;
            }
            // Takes the outermost corners, so a slanted character is covered whole.
            Vector2 bl = new(Math.Min(c.BottomLeft.X, c.TopLeft.X), Math.Min(c.BottomLeft.Y, c.BottomRight.Y));
            Vector2 tr = new(Math.Max(c.TopRight.X, c.BottomRight.X), Math.Max(c.TopRight.Y, c.TopLeft.Y));
            if (matched == 0)
            {
                min = bl;
                max = tr;
            }
            else
            {
                min = Vector2.Min(min, bl);
                max = Vector2.Max(max, tr);
            }
            matched++;
            // A token broken across lines still gives one rectangle enclosing all its characters.
            if (matched == token.Length) return ToLocal(text, min, max);
        }
        Log.Warning($"[TextWordPositionHelper] The characters of '{token}' cannot be related to the laid-out characters");
        return (null, null);
    }

    public static (Vector3? Centre, Vector3? Size) GetWordCenterPosition(RichTextLabel? text, int wordIndex, out int offset)
    {
        offset = 0;
        if (text is null)
        {
            Log.Warning("[TextWordPositionHelper] The text component is missing");
            return (null, null);
        }
        TextInfo info = text.ForceLayout();
        if (wordIndex < 0 || wordIndex >= info.WordCount)
        {
            Log.Warning($"Word index {wordIndex} is out of range (0 - {info.WordCount - 1}).");
            return (null, null);
        }
        WordInfo word = info.Words[wordIndex];
        if (word.CharacterCount <= 0) return (null, null);
        int first = word.FirstCharacterIndex, last = word.LastCharacterIndex;
        // The corner lookups below index the character array directly, and the height loop needs
        // at least one character.
        if (first < 0 || last >= info.CharacterCount || first > last)
        {
            Log.Warning($"Word {wordIndex} has invalid character indices: {first}-{last}");
            return (null, null);
        }
        CharacterInfo[] chars = info.Characters;
        // With "2.5" split into the words "2" and "5", asking for the first moves right to the 5.
        int left = first, right = last;
        // Join numbers and signs: "2.5", "+3", "1/2".
        if (last + 2 < chars.Length && chars[last + 1].Character == '.' && chars[last + 2].Character != '.')
            right = wordIndex + 1 < info.WordCount ? info.Words[wordIndex + 1].LastCharacterIndex : info.Words[^1].LastCharacterIndex;
        // Takes in the sign alone: for the "2" of "1/2" the box begins at the slash.
        if (first - 1 >= 0 && chars[first - 1].Character is '+' or '/') left = first - 1;
        // The mirror case: asking for the "5" of "2.5" moves left to the 2. It cannot clash with
        // the sign case, as both test the same character.
        if (first - 2 >= 0 && chars[first - 1].Character == '.' && chars[first - 2].Character != '.')
            left = info.Words[Math.Max(0, wordIndex - 1)].FirstCharacterIndex;
        // Comparing with the word's own edge keeps the word inside the box even if the joined
        // neighbour sits on another line.
        float minX = Math.Min(chars[left].BottomLeft.X, chars[first].BottomLeft.X);
        float maxX = Math.Max(chars[right].TopRight.X, chars[last].TopRight.X);
        float minY = float.MaxValue, maxY = float.MinValue;
        // Only the word's own characters set the height; joined neighbours widen the box without
        // making it taller.
        for (int i = first; i <= last; i++)
        {
            minY = Math.Min(minY, chars[i].BottomLeft.Y);
            maxY = Math.Max(maxY, chars[i].TopRight.Y);
        }
        return ToLocal(text, new Vector2(minX, minY), new Vector2(maxX, maxY));
    }

    private static (Vector3?, Vector3?) ToLocal(RichTextLabel text, Vector2 min, Vector2 max)
    {
        if (text.WorldSpace)
        {
            // The same mapping the world mesh uses: layout box around the pivot, PixelsPerUnit to a unit.
            Vector2 origin = -text.WorldPivot * text.WorldBoxSize;
            // The lower bound avoids dividing by zero. With pivot 0.5, box width 200 and 100
            // pixels per unit, x from 20 to 60 becomes -0.8 to -0.4: centre -0.6, width 0.4.
            float unit = 1f / Math.Max(1e-3f, text.PixelsPerUnit);
            min = (min + origin) * unit;
            max = (max + origin) * unit;
        }
        return (new Vector3((min.X + max.X) / 2f, (min.Y + max.Y) / 2f, 0f), new Vector3(max.X - min.X, max.Y - min.Y, 0f));
    }
}
