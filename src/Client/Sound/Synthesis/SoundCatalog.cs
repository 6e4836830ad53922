/*
 * Turns a sound's path into samples, or into the arrangement of a music loop, and gives null for a
 * path it does not know. SoundBank asks LoopOf first, so that a loop's length is known before any
 * rendering, and calls Render for what is left. Render goes from loops to exact paths to folder
 * prefixes, and cuts the prefix off before a helper looks at the name. The effect tables hold
 * delegates, so building them synthesises nothing; a recipe runs when Render calls it. Variants
 * count from 1 in paths and from 0 in recipes, and Render does the subtraction.
 */
using Client.Backend.Records;

namespace Client.Sound.Synthesis;

/// <summary>
/// Every sound the game loads by path, and the recipe that makes it. Paths follow the packaged layout:
/// "Audio/Intro_8", "Audio/Main2_8_3", "Audio/Combinations/FullHouse", "Audio/SFX/cardDraw_2", ...
/// </summary>
internal static class SoundCatalog
{
    /// <summary>
    /// The closing slash belongs to each folder constant: the code slices a path by the constant's
    /// length and expects the bare name, so "Audio/Combinations/FullHouse" leaves "FullHouse".
    /// </summary>
    public const string CombinationFolder = "Audio/Combinations/";
    public const string EffectFolder = "Audio/SFX/";
    public const string LeaderboardLoopPath = "Audio/LeaderboardLoop";
    public const string AmbienceFolder = "Audio/Ambience/";
    /// <summary>
    /// Lies inside AmbienceFolder, so Render has to compare this exact path before it tests the
    /// folder prefix.
    /// </summary>
    public const string AmbienceBedPath = AmbienceFolder + "Bed";
    public const string CardFolder = "Audio/Cards/";
    public const string ZibbetFolder = "Audio/Zibbets/";
    /// <summary>The shop's spinning top while a reroll runs: a rattle that slows as it falls.</summary>
    public const string DreidelSpinPath = "Audio/Shop/DreidelSpin";

    /// <summary>Suit names in the order of the suit numbers (0 spades, 1 hearts, 2 clubs, 3 diamonds).</summary>
    public static IReadOnlyList<string> SuitNames { get; } = ["spades", "hearts", "clubs", "diamonds"];

    /// <summary>Variants made for each effect group.</summary>
    public const int GroupVariants = 3;

    /// <summary>The default music's 18 loop paths, sequence by sequence: intro, then main 1..5.</summary>
    public static IReadOnlyList<string> DefaultLoopPaths { get; } =
    [
        "Audio/Intro_8", "Audio/Main_8_1", "Audio/Main_8_2", "Audio/Main_8_3", "Audio/Main_8_4", "Audio/Main_8_5",
        "Audio/Intro2_8", "Audio/Main2_8_1", "Audio/Main2_8_2", "Audio/Main2_8_3", "Audio/Main2_8_4", "Audio/Main2_8_5",
        "Audio/Intro3_8", "Audio/Main3_8_1", "Audio/Main3_8_2", "Audio/Main3_8_3", "Audio/Main3_8_4", "Audio/Main3_8_5",
    ];

    /// <summary>The default loops a start renders: the first sequence's intro and the loop after it. The later ones
    /// are rendered one ahead as the music reaches them.</summary>
    public const int StartLoops = 2;

    /// <summary>Every music path: default loops, combination loops, overrides and leaderboard loops.</summary>
    public static IEnumerable<string> MusicPaths =>
        DefaultLoopPaths
            .Concat(Enum.GetNames<Combination>().Select(n => CombinationFolder + n))
            .Concat([CombinationFolder + "Attack_Fin", CombinationFolder + "Defence_Fin", CombinationFolder + "CEMETARY_fin", LeaderboardLoopPath]);

    /// <summary>Every effect clip's path: each group's variants, the single clips, the lose and laugh variants.</summary>
    public static IEnumerable<string> EffectPaths =>
        Groups.Keys.SelectMany(g => Enumerable.Range(1, GroupVariants).Select(v => $"{EffectFolder}{g}_{v}"))
            .Concat(Singles.Keys.Select(s => EffectFolder + s))
            .Concat(Enumerable.Range(1, 2).Select(v => $"{EffectFolder}loseAnimation_{v}"))
            .Concat(Enumerable.Range(1, 8).Select(v => $"{EffectFolder}loseLaughAnimation_{v}"));

    /// <summary>The effect groups by field name, with their recipe per variant (0-based).</summary>
    public static IReadOnlyDictionary<string, Func<int, float[]>> Groups { get; } = BuildGroups();

    /// <summary>The single effect clips by field name.</summary>
    public static IReadOnlyDictionary<string, Func<float[]>> Singles { get; } = new Dictionary<string, Func<float[]>>
    {
        ["cardCount"] = () => EffectSynth.Pluck([72], 0, 0.35f, 0.35f, 11),
        ["cardCountAnimation"] = () => EffectSynth.Chime([84], 0, 0.14f, 0.4f),
        ["zibbetShake"] = () => EffectSynth.Join(0.02f, EffectSynth.Thud(55, 0.3f, 0.08f), EffectSynth.Thud(57, 0.3f, 0.08f), EffectSynth.Thud(55, 0.3f, 0.08f)),
        ["zibbetDisappear"] = () => EffectSynth.Join(0.1f, EffectSynth.Swish(true, 0.3f, 0.22f, 21), EffectSynth.Chime([88, 91], 0.06f, 0.12f, 0.5f)),
        ["zibbetCount"] = () => EffectSynth.Chime([79], 0, 0.26f, 0.5f),
        ["zibbetCountAnimation"] = () => EffectSynth.Chime([91], 0, 0.1f, 0.45f),
        ["blockMoveIn"] = () => EffectSynth.Join(0.15f, EffectSynth.Swish(true, 0.35f, 0.25f, 31), EffectSynth.Thud(48, 0.35f, 0.2f)),
        ["blockMoveOut"] = () => EffectSynth.Swish(false, 0.45f, 0.25f, 32),
        ["blockSlideIn"] = () => EffectSynth.Join(0.12f, EffectSynth.Swish(true, 0.3f, 0.16f, 36), EffectSynth.Thud(43, 0.2f, 0.16f, 37)),
        ["blockSlideOut"] = () => EffectSynth.Swish(false, 0.35f, 0.16f, 38),
        ["retrySound"] = () => EffectSynth.Pluck([67, 72, 76], 0.08f, 0.3f, 0.5f, 33),
        ["mbpBottomAppear"] = () => EffectSynth.Join(0.1f, EffectSynth.Swish(true, 0.25f, 0.2f, 34), EffectSynth.Tick(76, 0.25f, 0.12f)),
        ["bpSaveAnimation"] = () => EffectSynth.Chime([69, 72, 76, 81, 84], 0.12f, 0.22f, 1.4f),
    };

    /// <summary>The lose animation's two variants and the laugh's eight.</summary>
    public static float[] Lose(int variant) => variant == 0
        ? EffectSynth.Join(0.05f, EffectSynth.Sigh(64, 60, 0.45f), EffectSynth.Sigh(60, 57, 0.6f))
        : EffectSynth.Join(0.05f, EffectSynth.Sigh(67, 64, 0.4f), EffectSynth.Sigh(62, 57, 0.7f));

    /// <summary>
    /// The pitch repeats every four variants and the second argument every three, so the eight
    /// variants 0..7 all get different pairs: variant 0 has 69 and 4, variant 4 has 69 and 5,
    /// variant 7 has 75 and 5. The seeds run from 40 to 47.
    /// </summary>
    public static float[] Laugh(int variant) => EffectSynth.Laugh(69 + variant % 4 * 2, 4 + variant % 3, 0.26f, (ulong)(variant + 40));

    /// <summary>The music loop a path names (default, combination, override and leaderboard loops), or null for
    /// any other path.</summary>
    public static LoopArrangement? LoopOf(string path)
    {
        // Each way through this block returns, so a name under the combination folder is never
        // compared with the default loops.
        if (path.StartsWith(CombinationFolder, StringComparison.Ordinal))
        {
            string name = path[CombinationFolder.Length..];
            // The three fixed names are not looked up in the enum, so they are settled before the
            // parse. MusicPaths spells them out in the same way, and the comparison is
            // case-sensitive; a change of spelling has to be made in both places.
            if (name == "Attack_Fin") return LoopComposer.Override(attack: true);
            if (name == "Defence_Fin") return LoopComposer.Override(attack: false);
            if (name == "CEMETARY_fin") return LoopComposer.Calm(name);
            // TryParse also accepts text that is a number, even one that no member has, so
            // IsDefined is needed to refuse those. Names match with their exact case.
            if (!Enum.TryParse<Combination>(name, out var combination) || !Enum.IsDefined(combination)) return null;
            // The enum's numeric value is the musical intensity, so renumbering its members
            // changes how the loops sound: LoopComposer.Combination adds layers at fixed ranks
            // (kick from 2, clap from 4) and scales levels by rank / 12. Rank 6, for example,
            // gives a scale of 0.5 and a brightness of 0.575. None is set to 0 whatever its own
            // value is.
            int rank = combination == Combination.None ? 0 : (int)combination;
            // The name does more than label the loop: the composer seeds its random melody and
            // plucks from it, so renaming a combination also changes its tune.
            return LoopComposer.Combination(name, rank);
        }
        // Starts from the calm arrangement but halves it to 8 bars and drops the counter melody,
        // which the composer leaves out at level 0.
        if (path == LeaderboardLoopPath) return LoopComposer.Calm("LeaderboardLoop") with { Bars = 8, Counter = 0f };
        int loop = IndexOfDefaultLoop(path);
        // Relies on DefaultLoopPaths holding six paths per sequence with the intro first.
        // "Audio/Main2_8_3" is at index 9, so the sequence is 9 / 6 + 1 = 2 and the phase is 9 % 6
        // = 3.
        return loop >= 0 ? LoopComposer.Default(loop / 6 + 1, loop % 6) : null;
    }

    /// <summary>
    /// Gives the position in DefaultLoopPaths, from which LoopOf works out sequence and phase, or
    /// -1 when the path is not in the list.
    /// </summary>
    private static int IndexOfDefaultLoop(string path)
    {
        for (int i = 0; i < DefaultLoopPaths.Count; i++)
            if (DefaultLoopPaths[i] == path) return i;
        return -1;
    }

    /// <summary>Samples for a catalogued path (mono, 48 kHz), or null when the catalogue has no such sound.</summary>
    public static float[]? Render(string path)
    {
        // SoundBank defers loops when the output runs at the synthesiser's own rate; at another
        // rate a loop comes through here and is rendered in full at once.
        if (LoopOf(path) is { } loop) return LoopComposer.Render(loop);
        // LoopOf has already refused the name, and no later branch serves this folder, so the
        // search can end here.
        if (path.StartsWith(CombinationFolder, StringComparison.Ordinal)) return null;
        // Has to stand before the AmbienceFolder test below, which would otherwise hand "Bed" to
        // OneShot.
        if (path == AmbienceBedPath) return Ambience.Bed();
        if (path == DreidelSpinPath) return DreidelSpin();
        if (path.StartsWith(CardFolder, StringComparison.Ordinal)) return CardSound(path[CardFolder.Length..]);
        if (path.StartsWith(ZibbetFolder, StringComparison.Ordinal)) return ZibbetSound(path[ZibbetFolder.Length..]);
        if (path.StartsWith(AmbienceFolder, StringComparison.Ordinal)) return Ambience.OneShot(path[AmbienceFolder.Length..]);
        // Whatever is left has to be an effect; the slice on the next line counts on this prefix
        // being there.
        if (!path.StartsWith(EffectFolder, StringComparison.Ordinal)) return null;
        string effect = path[EffectFolder.Length..];
        // Single clips carry no variant number, so they are looked up by their whole name before
        // it is split at an underscore.
        if (Singles.TryGetValue(effect, out var single)) return single();
        // Splits at the last underscore, so a group name may itself contain one. "cardDraw_2"
        // becomes group "cardDraw" with index 2, and the recipe is called with 1.
        int underscore = effect.LastIndexOf('_');
        // Refusing indexes below 1 here means the branches below need to check just the upper
        // bound, and no recipe gets a negative variant.
        if (underscore < 0 || !int.TryParse(effect[(underscore + 1)..], out int index) || index < 1) return null;
        string group = effect[..underscore];
        if (group == "loseAnimation" && index <= 2) return Lose(index - 1);
        if (group == "loseLaughAnimation" && index <= 8) return Laugh(index - 1);
        // An index above GroupVariants gives null even though the group exists, as with
        // "cardDraw_4". Raising the constant therefore lets higher variants reach each recipe, and
        // EffectPaths lists them too.
        return Groups.TryGetValue(group, out var recipe) && index <= GroupVariants ? recipe(index - 1) : null;
    }

    /// <summary>
    /// Joins 14 ticks. Integer division drops the note by one every second tick, from 86 to 80,
    /// while the level falls from 0.2 to 0.096 and the third argument grows from 0.05 to 0.128.
    /// </summary>
    private static float[] DreidelSpin() =>
        EffectSynth.Join(0.02f, [.. Enumerable.Range(0, 14).Select(i => EffectSynth.Tick(86 - i / 2, 0.2f - i * 0.008f, 0.05f + i * 0.006f))]);

    // C major from C4 up, one step per rank (two = C4 .. ace = A5).
    private static readonly int[] RankNotes = [60, 62, 64, 65, 67, 69, 71, 72, 74, 76, 77, 79, 81];

    /// <summary>
    /// Takes the name after the card folder: one of five gestures, or a suit and rank such as
    /// "hearts_11". That example gets RankNotes[9], which is 76, played as a chime. An unknown suit
    /// gives index -1 and so null.
    /// </summary>
    private static float[]? CardSound(string name)
    {
        switch (name)
        {
            case "hover": return EffectSynth.Tick(76, 0.12f, 0.05f);
            case "whoosh": return EffectSynth.Swish(true, 0.18f, 0.16f, 600);
            case "click": return EffectSynth.Thud(64, 0.28f, 0.07f, 601);
            // Select and deselect play the same two notes in opposite order, rising for one and
            // falling for the other.
            case "select": return EffectSynth.Pluck([72, 79], 0.05f, 0.28f, 0.3f, 602);
            case "deselect": return EffectSynth.Pluck([79, 72], 0.05f, 0.22f, 0.25f, 603);
        }
        int underscore = name.LastIndexOf('_');
        // The range check also guards the array access below: RankNotes has 13 entries, for ranks
        // 2 to 14.
        if (underscore < 0 || !int.TryParse(name[(underscore + 1)..], out int rank) || rank is < 2 or > 14) return null;
        int note = RankNotes[rank - 2];
        // Spades pluck, hearts ring, clubs knock softly, diamonds sparkle an octave up.
        return SuitNames.ToList().IndexOf(name[..underscore]) switch
        {
            0 => EffectSynth.Pluck([note], 0, 0.22f, 0.3f, (ulong)(700 + rank)),
            1 => EffectSynth.Chime([note], 0, 0.16f, 0.35f),
            2 => EffectSynth.Tick(note, 0.2f, 0.12f),
            3 => EffectSynth.Chime([note + 12], 0, 0.1f, 0.3f),
            _ => null,
        };
    }

    private static float[]? ZibbetSound(string name)
    {
        if (name == "hover") return EffectSynth.Chime([79], 0, 0.12f, 0.3f);
        // The 5 is the length of "slot_"; the slice runs after the prefix test has passed, so the
        // name is long enough for it.
        if (!name.StartsWith("slot_", StringComparison.Ordinal) || !int.TryParse(name[5..], out int slot) || slot is < 0 or > 19) return null;
        int[] penta = [72, 74, 76, 79, 81];
        // The first note steps through the five pitches and goes up an octave for slots 5..9 and
        // 15..19, so slots 10..19 repeat 0..9. Slot 7 gives 76 + 12 = 88, then 81 + 12 = 93.
        return EffectSynth.Chime([penta[slot % 5] + 12 * (slot / 5 % 2), penta[(slot + 2) % 5] + 12], 0.05f, 0.12f, 0.4f);
    }

    /// <summary>
    /// Runs while the static members are being initialised in the order they are written, so
    /// Singles and RankNotes are still null at this point. A recipe may use them, since it runs
    /// later, but the body of this method may not.
    /// </summary>
    private static Dictionary<string, Func<int, float[]>> BuildGroups()
    {
        int[] penta = [72, 74, 76, 79, 81, 84];
        // Wraps round the six notes, so a high variant can come out lower than the one before it:
        // P(1, 4) is 84 but P(2, 4) is back at 72. The sum must not be negative.
        int P(int v, int offset = 0) => penta[(v + offset) % penta.Length];
        // A key is also the group's name in the path, and EffectPaths lists GroupVariants paths
        // for each one. Render passes v as 0, 1 or 2.
        var g = new Dictionary<string, Func<int, float[]>>(StringComparer.Ordinal)
        {
            ["cardDraw"] = v => EffectSynth.Swish(true, 0.16f, 0.18f, (ulong)(100 + v)),
            ["cardPlay"] = v => EffectSynth.Join(0.05f, EffectSynth.Swish(false, 0.12f, 0.18f, (ulong)(110 + v)), EffectSynth.Thud(50 + v * 2, 0.3f, 0.14f)),
            ["discardHand"] = v => EffectSynth.Swish(false, 0.35f + 0.05f * v, 0.22f, (ulong)(120 + v)),
            ["playerWin"] = v => EffectSynth.Chime([72, 76, 79, 84 + (v == 2 ? 4 : 0)], 0.1f, 0.25f, 1.2f),
            ["playerLose"] = v => EffectSynth.Sigh(67 - v, 60 - v, 0.6f),
            ["shopOpen"] = v => EffectSynth.Chime([P(v), P(v, 2)], 0.07f, 0.18f, 0.6f),
            ["shopClose"] = v => EffectSynth.Chime([P(v, 2), P(v)], 0.07f, 0.16f, 0.5f),
            ["runInfoOpen"] = v => EffectSynth.Swish(true, 0.2f, 0.16f, (ulong)(130 + v)),
            ["runInfoClose"] = v => EffectSynth.Swish(false, 0.2f, 0.16f, (ulong)(135 + v)),
            ["tooltipShow"] = v => EffectSynth.Tick(P(v, 3) + 12, 0.09f, 0.05f),
            ["tooltipHide"] = v => EffectSynth.Tick(P(v, 1) + 12, 0.07f, 0.04f),
            ["comboTabSwitch"] = v => EffectSynth.Tick(P(v, 2), 0.2f, 0.08f),
            ["buyItem"] = v => EffectSynth.Chime([79, 84, 88 - v], 0.06f, 0.22f, 0.7f),
            ["sellItem"] = v => EffectSynth.Chime([84, 79 + v], 0.07f, 0.22f, 0.6f),
            ["notEnoughMoney"] = v => EffectSynth.Sigh(62, 60 - v, 0.25f, 0.18f),
            ["buttonClick"] = v => EffectSynth.Tick(P(v), 0.25f, 0.06f),
            ["claimReward"] = v => EffectSynth.Chime([72, 79, 84, 88 + v % 2 * 3], 0.08f, 0.24f, 1.0f),
            ["buttonHover"] = v => EffectSynth.Tick(P(v, 4) + 12, 0.07f, 0.035f),
            ["buttonClickGeneral"] = v => EffectSynth.Tick(P(v, 1), 0.22f, 0.06f),
            ["deckHover"] = v => EffectSynth.Swish(true, 0.4f, 0.12f, (ulong)(140 + v)),
            ["deckUnhover"] = v => EffectSynth.Tick(P(v), 0.08f, 0.05f),
            ["blockHover"] = v => EffectSynth.Tick(P(v, 3), 0.1f, 0.05f),
            ["blockUnhover"] = v => EffectSynth.Tick(P(v, 1), 0.08f, 0.04f),
            ["receiptGet"] = v => EffectSynth.Join(0.02f, EffectSynth.Tick(84, 0.12f, 0.04f), EffectSynth.Tick(86, 0.12f, 0.04f), EffectSynth.Tick(84 + v, 0.12f, 0.04f)),
            ["receiptDrop"] = v => EffectSynth.Thud(52 + v, 0.3f, 0.16f),
            ["deckModeSwitch"] = v => EffectSynth.Join(0.03f, EffectSynth.Swish(true, 0.12f, 0.15f, (ulong)(150 + v)), EffectSynth.Tick(P(v, 2), 0.15f, 0.06f)),
            ["leaderboardSlideIn"] = v => EffectSynth.Swish(true, 0.4f, 0.2f, (ulong)(160 + v)),
            ["leaderboardSlideOut"] = v => EffectSynth.Swish(false, 0.4f, 0.2f, (ulong)(165 + v)),
            ["scoreAnimation"] = v => EffectSynth.Chime([P(v, 2) + 12], 0, 0.18f, 0.5f),
            ["symbolPrint"] = v => EffectSynth.Tick(88 + v, 0.08f, 0.03f),
            ["symbolErase"] = v => EffectSynth.Tick(81 - v, 0.06f, 0.03f),
            ["combatDiscardAnimation"] = v => EffectSynth.Swish(false, 0.3f, 0.2f, (ulong)(170 + v)),
            ["combatRedCards"] = v => EffectSynth.Sigh(64, 63 - v, 0.3f, 0.15f),
            ["combatChainedHand"] = v => EffectSynth.Join(0.01f, EffectSynth.Tick(60, 0.2f, 0.06f), EffectSynth.Tick(67 + v, 0.2f, 0.06f)),
            ["combatChainedOpponent"] = v => EffectSynth.Join(0.01f, EffectSynth.Tick(67, 0.2f, 0.06f), EffectSynth.Tick(60 - v, 0.2f, 0.06f)),
            ["combatColumnLimit"] = v => EffectSynth.Thud(43 + v, 0.4f, 0.3f),
            ["combatShellCloud"] = v => EffectSynth.Swish(true, 0.6f, 0.18f, (ulong)(180 + v)),
            ["combatAttackZibbetPunch"] = v => EffectSynth.Thud(55 + v, 0.45f, 0.15f, (ulong)(190 + v)),
            ["combatCardInHandPunch"] = v => EffectSynth.Thud(60 + v, 0.4f, 0.12f, (ulong)(195 + v)),
            ["combatComboAnimation"] = v => EffectSynth.Chime([72, 76, 79 + v], 0.05f, 0.2f, 0.6f),
            ["combatComboRestriction"] = v => EffectSynth.Sigh(60, 59, 0.2f, 0.14f),
            ["combatFlipShuffle"] = v => EffectSynth.Join(0.04f, EffectSynth.Swish(true, 0.1f, 0.15f, (ulong)(200 + v)), EffectSynth.Swish(false, 0.1f, 0.15f, (ulong)(205 + v))),
            ["combatCardDebuff"] = v => EffectSynth.Sigh(69, 64 - v, 0.3f, 0.14f),
            ["combatZibbetBurn"] = v => EffectSynth.Swish(true, 0.5f, 0.2f, (ulong)(210 + v)),
            ["combatZibbetDestroy"] = v => EffectSynth.Join(0.05f, EffectSynth.Thud(45 + v, 0.45f, 0.2f), EffectSynth.Swish(false, 0.3f, 0.2f, (ulong)(215 + v))),
            ["combatDissolve"] = v => EffectSynth.Swish(false, 0.6f, 0.16f, (ulong)(220 + v)),
            ["combatAppearance"] = v => EffectSynth.Join(0.1f, EffectSynth.Swish(true, 0.3f, 0.16f, (ulong)(225 + v)), EffectSynth.Chime([P(v, 3) + 12], 0, 0.12f, 0.5f)),
            ["combatCameraShake"] = v => EffectSynth.Thud(38 + v, 0.5f, 0.35f),
            ["combatCardGlow"] = v => EffectSynth.Chime([P(v) + 12, P(v, 2) + 12], 0.04f, 0.1f, 0.8f),
            ["combatCardChain"] = v => EffectSynth.Join(0.01f, EffectSynth.Tick(79, 0.16f, 0.04f), EffectSynth.Tick(84 + v, 0.16f, 0.04f)),
            ["combatChainBreak"] = v => EffectSynth.Join(0.02f, EffectSynth.Tick(84, 0.18f, 0.05f), EffectSynth.Swish(false, 0.15f, 0.15f, (ulong)(230 + v))),
            ["coinSpawn"] = v => EffectSynth.Chime([P(v, 4) + 12], 0, 0.12f, 0.35f),
            ["coinCollect"] = v => EffectSynth.Chime([P(v) + 12, P(v, 2) + 12], 0.05f, 0.16f, 0.45f),
            ["cardDestruction"] = v => EffectSynth.Swish(false, 0.5f, 0.2f, (ulong)(240 + v)),
            ["cardCreation"] = v => EffectSynth.Join(0.1f, EffectSynth.Swish(true, 0.3f, 0.15f, (ulong)(245 + v)), EffectSynth.Chime([P(v, 1) + 12], 0, 0.12f, 0.4f)),
            ["limitColumnRise"] = v => EffectSynth.Join(0.05f, EffectSynth.Swish(true, 0.4f, 0.18f, (ulong)(250 + v)), EffectSynth.Thud(48, 0.3f, 0.2f)),
            ["blockHit"] = v => EffectSynth.Thud(57 + v * 2, 0.2f, 0.08f, (ulong)(255 + v)),
            ["blockScrollBy"] = v => EffectSynth.Swish(v % 2 == 0, 0.09f, 0.1f, (ulong)(260 + v)),
            ["attackEvent"] = v => EffectSynth.Join(0.05f, EffectSynth.Swish(true, 0.25f, 0.2f, (ulong)(265 + v)), EffectSynth.Thud(45, 0.45f, 0.25f)),
            ["opponentAttackEvent"] = v => EffectSynth.Join(0.05f, EffectSynth.Sigh(64, 62 - v, 0.3f, 0.16f), EffectSynth.Thud(43, 0.4f, 0.25f)),
        };
        // The positions here are the move numbers that MoveSound switches on, with "End" taking
        // its default case, so the order of both has to stay the same.
        string[] moves = ["Start", "Throw", "Telepat", "End"];
        for (int m = 0; m < moves.Length; m++)
        {
            // The recipes run long after the loop has ended, and a for loop's variable is shared
            // by the lambdas made in it. Without this copy they would all see 4 and play the
            // landing thud.
            int move = m;
            g["combat" + moves[m]] = v => MoveSound(move, v, green: true);
            g["redMBPAttack" + moves[m]] = v => MoveSound(move, v, green: false);
        }
        return g;
    }

    // Green moves rise, red ones fall; throws swish, telepathy shimmers, the end lands.
    private static float[] MoveSound(int move, int v, bool green)
    {
        // Keeps noise seeds apart by move, variant and colour: a throw's variant 1 has 311 in
        // green and 316 in red. The offset of 5 is enough as long as there are no more than five
        // variants. The chime cases use neither the seed nor v.
        ulong seed = (ulong)(300 + move * 10 + v + (green ? 0 : 5));
        // Red chimes sit three semitones below the green ones: the start plays 72 then 79 in
        // green, and 76 then 69 in red.
        int root = green ? 72 : 69;
        return move switch
        {
            0 => EffectSynth.Chime(green ? [root, root + 7] : [root + 7, root], 0.08f, 0.16f, 0.6f),
            1 => EffectSynth.Swish(green, 0.3f, 0.22f, seed),
            2 => EffectSynth.Chime([root + 12, root + 16, root + 19, root + 24], 0.05f, 0.09f, 0.9f),
            _ => EffectSynth.Thud(green ? 48 : 45, 0.45f, 0.3f, seed),
        };
    }
}
