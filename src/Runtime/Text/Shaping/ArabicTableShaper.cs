using System.Text;

namespace Runtime.Text.Shaping;

/// <summary>
/// Contextual shaping from the joining tables alone: each letter takes its isolated, initial, medial or final
/// form from whether its neighbours (vowel marks skipped) join towards it, and lam + alef become one ligature.
/// </summary>
internal static class ArabicTableShaper
{
    public static string Shape(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!ArabicLetters.TryGetForms(c, out var forms))
            {
                sb.Append(c);
                continue;
            }
            var type = ArabicLetters.JoiningType(c);
            int prev = Neighbour(text, i, -1);
            bool joinsPrev = type is ArabicJoiningType.Dual or ArabicJoiningType.Right
                && prev >= 0 && ArabicLetters.JoiningType(text[prev]) is ArabicJoiningType.Dual or ArabicJoiningType.Causing;

            if (c == ArabicLetters.Lam)
            {
                int alef = Neighbour(text, i, +1);
                if (alef >= 0 && ArabicLetters.TryGetLamAlef(text[alef], out var ligature))
                {
                    sb.Append(joinsPrev ? ligature.Final : ligature.Isolated);
                    // Marks on the lam, then those on the alef, follow the ligature in their order.
                    for (int m = i + 1; m < alef; m++) sb.Append(text[m]);
                    i = alef;
                    continue;
                }
            }

            int next = Neighbour(text, i, +1);
            bool joinsNext = type == ArabicJoiningType.Dual
                && next >= 0 && ArabicLetters.JoiningType(text[next]) is ArabicJoiningType.Dual or ArabicJoiningType.Right or ArabicJoiningType.Causing;

            sb.Append((joinsPrev, joinsNext) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                _ => forms.Isolated,
            });
        }
        return sb.ToString();
    }

    // Index of the nearest character in the direction that is not a transparent mark, or -1.
    private static int Neighbour(string text, int i, int step)
    {
        for (int j = i + step; j >= 0 && j < text.Length; j += step)
            if (ArabicLetters.JoiningType(text[j]) != ArabicJoiningType.Transparent) return j;
        return -1;
    }
}
