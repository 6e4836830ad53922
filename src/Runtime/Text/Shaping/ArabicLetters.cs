/*
 * Holds the fixed Arabic joining data that both shaping engines draw on, with the lookups over it.
 * The table engine classifies a letter and its nearest unmarked neighbours by joining type, then
 * picks one of the four forms or a lam-alef ligature. The HarfBuzz engine uses only the script
 * test, to cut text into runs, and the isolated form, to replace a base letter mapped back from a
 * glyph. Mark removal before shaping and shadda pairing after it also look up here. The
 * dictionaries are filled once and then only read, so lookups take no lock and may come in any
 * order.
 */
namespace Runtime.Text.Shaping;

/// <summary>
/// Presentation forms of the Arabic-script letters the game writes (Arabic, Persian and the Urdu letters that
/// the shaping font draws): isolated, final, initial, medial. A letter without initial and medial forms joins to
/// the right only; letters missing here do not join and pass through.
/// </summary>
internal static class ArabicLetters
{
    /// <summary>
    /// A form of '\0' means the letter has no such shape. Callers choose a form only after checking
    /// the joining type, which keeps '\0' out of the shaped text.
    /// </summary>
    public readonly record struct Forms(char Isolated, char Final, char Initial, char Medial)
    {
        /// <summary>
        /// Testing Initial alone is enough because Table fills Initial and Medial together. An
        /// entry with only Initial would count as dual-joining and write '\0' in the middle of a
        /// word.
        /// </summary>
        public bool JoinsBothSides => Initial != '\0';
    }

    public const char Lam = '\u0644';
    public const char Shadda = '\u0651';
    /// <summary>
    /// Has no Table entry, so the table engine copies it as it is, while the letters beside it
    /// still take their joined forms.
    /// </summary>
    public const char Tatweel = '\u0640';
    public const char ZeroWidthJoiner = '\u200D';
    /// <summary>
    /// Not transparent, so the neighbour search stops on it: beh, this, beh gives two isolated
    /// U+FE8F instead of U+FE91 and U+FE90.
    /// </summary>
    public const char ZeroWidthNonJoiner = '\u200C';

    /// <summary>
    /// The filled columns also decide the joining type: all four make a letter dual-joining,
    /// isolated and final make it right-joining, isolated alone makes it non-joining.
    /// </summary>
    private static readonly Dictionary<char, Forms> Table = new()
    {
        ['\u0621'] = new('\uFE80', '\0', '\0', '\0'), // hamza: isolated only, non-joining
        ['\u0622'] = new('\uFE81', '\uFE82', '\0', '\0'),
        ['\u0623'] = new('\uFE83', '\uFE84', '\0', '\0'),
        ['\u0624'] = new('\uFE85', '\uFE86', '\0', '\0'),
        ['\u0625'] = new('\uFE87', '\uFE88', '\0', '\0'),
        ['\u0626'] = new('\uFE89', '\uFE8A', '\uFE8B', '\uFE8C'),
        ['\u0627'] = new('\uFE8D', '\uFE8E', '\0', '\0'),
        ['\u0628'] = new('\uFE8F', '\uFE90', '\uFE91', '\uFE92'),
        ['\u0629'] = new('\uFE93', '\uFE94', '\0', '\0'),
        ['\u062A'] = new('\uFE95', '\uFE96', '\uFE97', '\uFE98'),
        ['\u062B'] = new('\uFE99', '\uFE9A', '\uFE9B', '\uFE9C'),
        ['\u062C'] = new('\uFE9D', '\uFE9E', '\uFE9F', '\uFEA0'),
        ['\u062D'] = new('\uFEA1', '\uFEA2', '\uFEA3', '\uFEA4'),
        ['\u062E'] = new('\uFEA5', '\uFEA6', '\uFEA7', '\uFEA8'),
        ['\u062F'] = new('\uFEA9', '\uFEAA', '\0', '\0'),
        ['\u0630'] = new('\uFEAB', '\uFEAC', '\0', '\0'),
        ['\u0631'] = new('\uFEAD', '\uFEAE', '\0', '\0'),
        ['\u0632'] = new('\uFEAF', '\uFEB0', '\0', '\0'),
        ['\u0633'] = new('\uFEB1', '\uFEB2', '\uFEB3', '\uFEB4'),
        ['\u0634'] = new('\uFEB5', '\uFEB6', '\uFEB7', '\uFEB8'),
        ['\u0635'] = new('\uFEB9', '\uFEBA', '\uFEBB', '\uFEBC'),
        ['\u0636'] = new('\uFEBD', '\uFEBE', '\uFEBF', '\uFEC0'),
        ['\u0637'] = new('\uFEC1', '\uFEC2', '\uFEC3', '\uFEC4'),
        ['\u0638'] = new('\uFEC5', '\uFEC6', '\uFEC7', '\uFEC8'),
        ['\u0639'] = new('\uFEC9', '\uFECA', '\uFECB', '\uFECC'),
        ['\u063A'] = new('\uFECD', '\uFECE', '\uFECF', '\uFED0'),
        ['\u0641'] = new('\uFED1', '\uFED2', '\uFED3', '\uFED4'),
        ['\u0642'] = new('\uFED5', '\uFED6', '\uFED7', '\uFED8'),
        ['\u0643'] = new('\uFED9', '\uFEDA', '\uFEDB', '\uFEDC'),
        ['\u0644'] = new('\uFEDD', '\uFEDE', '\uFEDF', '\uFEE0'),
        ['\u0645'] = new('\uFEE1', '\uFEE2', '\uFEE3', '\uFEE4'),
        ['\u0646'] = new('\uFEE5', '\uFEE6', '\uFEE7', '\uFEE8'),
        ['\u0647'] = new('\uFEE9', '\uFEEA', '\uFEEB', '\uFEEC'),
        ['\u0648'] = new('\uFEED', '\uFEEE', '\0', '\0'),
        ['\u0649'] = new('\uFEEF', '\uFEF0', '\uFBE8', '\uFBE9'),
        ['\u064A'] = new('\uFEF1', '\uFEF2', '\uFEF3', '\uFEF4'),
        // Persian and Urdu letters (Presentation Forms-A).
        ['\u0679'] = new('\uFB66', '\uFB67', '\uFB68', '\uFB69'),
        ['\u067E'] = new('\uFB56', '\uFB57', '\uFB58', '\uFB59'),
        ['\u0686'] = new('\uFB7A', '\uFB7B', '\uFB7C', '\uFB7D'),
        ['\u0688'] = new('\uFB88', '\uFB89', '\0', '\0'),
        ['\u0691'] = new('\uFB8C', '\uFB8D', '\0', '\0'),
        ['\u0698'] = new('\uFB8A', '\uFB8B', '\0', '\0'),
        ['\u06A4'] = new('\uFB6A', '\uFB6B', '\uFB6C', '\uFB6D'),
        ['\u06A9'] = new('\uFB8E', '\uFB8F', '\uFB90', '\uFB91'),
        ['\u06AF'] = new('\uFB92', '\uFB93', '\uFB94', '\uFB95'),
        ['\u06BE'] = new('\uFBAA', '\uFBAB', '\uFBAC', '\uFBAD'),
        ['\u06CC'] = new('\uFBFC', '\uFBFD', '\uFBFE', '\uFBFF'),
    };

    /// <summary>Lam + alef variants: alef → (isolated ligature, final ligature).</summary>
    private static readonly Dictionary<char, (char Isolated, char Final)> LamAlef = new()
    {
        ['\u0622'] = ('\uFEF5', '\uFEF6'),
        ['\u0623'] = ('\uFEF7', '\uFEF8'),
        ['\u0625'] = ('\uFEF9', '\uFEFA'),
        ['\u0627'] = ('\uFEFB', '\uFEFC'),
    };

    /// <summary>Shadda + vowel mark → the spacing ligature of the pair.</summary>
    private static readonly Dictionary<char, char> ShaddaWith = new()
    {
        ['\u064C'] = '\uFC5E',
        ['\u064D'] = '\uFC5F',
        ['\u064E'] = '\uFC60',
        ['\u064F'] = '\uFC61',
        ['\u0650'] = '\uFC62',
        ['\u0670'] = '\uFC63',
    };

    /// <summary>Every letter form and lam-alef ligature the joining tables can write.</summary>
    public static IEnumerable<char> PresentationForms
        => Table.Values.SelectMany(f => new[] { f.Isolated, f.Final, f.Initial, f.Medial })
            .Concat(LamAlef.Values.SelectMany(l => new[] { l.Isolated, l.Final }))
            .Where(c => c != '\0')
            .Distinct();

    /// <summary>Every letter the table knows.</summary>
    public static IEnumerable<char> Letters => Table.Keys;

    /// <summary>
    /// On false, forms is all '\0' and must not be written; the table engine copies the character
    /// instead.
    /// </summary>
    public static bool TryGetForms(char c, out Forms forms) => Table.TryGetValue(c, out forms);

    /// <summary>
    /// Checks only the alef, so the caller must already have found a lam before it. The final
    /// ligature is for a lam joined to the letter before: beh, lam, alef becomes U+FE91 U+FEFC.
    /// </summary>
    public static bool TryGetLamAlef(char alef, out (char Isolated, char Final) ligature) => LamAlef.TryGetValue(alef, out ligature);

    /// <summary>
    /// Takes the mark that is not the shadda; the caller tries both orders. U+064E gives U+FC60,
    /// while U+064B has no entry and returns false, leaving two separate marks.
    /// </summary>
    public static bool TryCombineShadda(char mark, out char combined) => ShaddaWith.TryGetValue(mark, out combined);

    /// <summary>The isolated form of a letter, or the letter itself.</summary>
    public static char Isolated(char c) => Table.TryGetValue(c, out var f) ? f.Isolated : c;

    /// <summary>
    /// Both sides must agree before two letters connect: in beh, alef, beh the alef is
    /// right-joining, so the result is U+FE91 U+FE8E U+FE8F, with the last beh isolated.
    /// </summary>
    public static ArabicJoiningType JoiningType(char c)
    {
        // Beh has an initial form and is Dual, alef has only a final one and is Right, and hamza
        // has neither and is None.
        if (Table.TryGetValue(c, out var forms))
            return forms.JoinsBothSides ? ArabicJoiningType.Dual : forms.Final != '\0' ? ArabicJoiningType.Right : ArabicJoiningType.None;
        if (c is Tatweel or ZeroWidthJoiner) return ArabicJoiningType.Causing;
        // Lets joining reach across vowel marks: beh, U+064E, beh still gives an initial and a
        // final beh with the mark between them.
        if (IsMark(c)) return ArabicJoiningType.Transparent;
        // Also reached by Arabic letters missing from Table and by characters that are already
        // presentation forms, so a letter beside one does not join to it.
        return ArabicJoiningType.None;
    }

    /// <summary>Arabic combining marks (harakat, Quranic annotation marks, superscript alef).</summary>
    public static bool IsMark(char c)
        => c is >= '\u064B' and <= '\u065F'
            or '\u0670'
            or >= '\u0610' and <= '\u061A'
            or >= '\u06D6' and <= '\u06DC'
            or >= '\u06DF' and <= '\u06E4'
            or '\u06E7' or '\u06E8'
            or >= '\u06EA' and <= '\u06ED';

    /// <summary>Characters of the Arabic script blocks (and the joiner controls) that shaping looks at.</summary>
    public static bool IsArabicScript(char c)
        => c is >= '\u0600' and <= '\u06FF'
            or >= '\u0750' and <= '\u077F'
            or >= '\u08A0' and <= '\u08FF'
            or >= '\uFB50' and <= '\uFDFF'
            or >= '\uFE70' and <= '\uFEFF'
            or ZeroWidthJoiner or ZeroWidthNonJoiner;
}
