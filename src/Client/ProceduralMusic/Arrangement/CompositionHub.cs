/*
 * Draws one section of music at a time and then reshapes it beat by beat. GenerateComposition
 * writes the new bar and step counts to the clock, then runs ProcessModifiers, ChooseLayout and
 * the delayed MasterCurves in that order. ChooseLayout settles on an index and hands it to
 * TriggerLayout, which applies forced layouts, rebuilds the active flags and draws the section
 * modulator. ProcessBeat, hooked to the clock in Awake, works from the currLayoutIndex,
 * sectionModular and fadeIndex that TriggerLayout left behind; before the first trigger the
 * modulator is NoChange and a beat switches nothing. The Validate helpers drop dead modules and
 * repair out-of-range numbers before these steps use them.
 */
using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Modifiers;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;

namespace Client.ProceduralMusic.Arrangement;

/// <summary>
/// The arranger. At every regeneration it draws the next section's time signature, decides whether the harmony
/// changes, lets the modifiers pick presets, chooses a layout (which modules play) with its section modulator and mixer
/// curves, and one beat later the master filter and effects curves. On every beat it carries out the modulator. It
/// only switches modules' <c>active</c> flags; the modules read them when they schedule. Main thread.
/// </summary>
public sealed class CompositionHub : Component
{
    public MasterClock? masterClock;
    public List<SoundModule?> soundModules = [];
    public List<ModuleModifier?> modifiers = [];
    /// <summary>
    /// One-shot request: the next TriggerLayout consumes it and sets it back to -1, even when the
    /// index is out of range and therefore ignored.
    /// </summary>
    public int forceNextLayoutIndex = -1;
    /// <summary>
    /// Chance that the harmony stays as it is; it counts only when the time signature has not
    /// changed.
    /// </summary>
    public float harmonicStability = 25f;
    public List<int> masterStepDivisions = [4];
    public float masterStepDivisionsFirstEntryBias = 8f;
    public List<int> masterBeatsPerBar = [4, 3, 5, 7];
    public float masterBeatsPerBarFirstEntryBias = 24f;
    public float layoutStability = 50f;
    public float seedStability = 50f;
    /// <summary>
    /// Number of extra draws in ProcessModifiers, made with replacement, so fewer distinct
    /// modifiers may be reached.
    /// </summary>
    public int activeModifiable = 2;
    public List<CompositionLayout> compositionLayouts = [];
    public float masterFilterChance = 25f;
    public List<MasterFilter> masterFilters = [];
    public float masterFxChance = 25f;
    public List<MasterFX> masterFX = [];
    /// <summary>
    /// A negative value leaves the effects hub's overdrive alone; from 0 up it is clamped to 1 and
    /// written at each trigger.
    /// </summary>
    public float targetOverdrive = -1f;

    public bool init;
    public int currLayoutIndex;
    public int assessingBeatIndex;
    public bool requestHarmonicChange;
    /// <summary>
    /// Holds the last filter drawn and is not reset when a later chance fails, so a section without
    /// a filter shows in the hub's null curves, not here. masterFXIndex behaves the same way.
    /// </summary>
    public int masterFilterIndex = -1;
    public int masterFXIndex = -1;
    /// <summary>
    /// Position in the layout's secondaryModules of the module being faded in, or -1 for none. Only
    /// the FadeInSecondary branches set or read it, so it may be stale under other modulators.
    /// </summary>
    public int fadeIndex = -1;
    public SectionModulator sectionModular = SectionModulator.NoChange;
    /// <summary>
    /// Standing override: while it is 0 or more, every trigger uses it, unless a valid
    /// forceNextLayoutIndex replaces it for that one trigger.
    /// </summary>
    public int forceLayout = -1;

    /// <summary>Raised after each composition with the chosen layout (main thread).</summary>
    public event Action<CompositionHub>? Composed;

    /// <summary>
    /// Looked up on each use, so draws move to the clock's generator as soon as a clock is
    /// assigned, and still work without one.
    /// </summary>
    private MusicRandom Random => masterClock?.Random ?? _fallback;

    private readonly MusicRandom _fallback = new(1);

    private bool D100(float f) => SoundModule.D100(Random, f);

    /// <summary>The layout in force, or null without layouts.</summary>
    public CompositionLayout? CurrentLayout => currLayoutIndex >= 0 && currLayoutIndex < compositionLayouts.Count ? compositionLayouts[currLayoutIndex] : null;

    protected override void Awake()
    {
        masterClock ??= MusicScene.Find<MasterClock>(this);
        if (masterClock != null)
        {
            masterClock.ch = this;
            // The add and remove handlers are passed as a pair so the subscription can be undone;
            // both capture the clock field.
            Subscribe<Action>(ProcessBeat, h => masterClock.processBeat += h, h => masterClock.processBeat -= h);
        }
        InactiveAll();
    }

    /// <summary>Editor validation: the candidate lists repaired, a negative count of playing-module changes raised to 0.</summary>
    public void Validate()
    {
        ValidateMasterStepDivisions();
        ValidateMasterBeatsPerBar();
        activeModifiable = Math.Max(activeModifiable, 0);
        foreach (var modifier in modifiers) modifier?.ValidatePresets();
    }

    public void ValidateMasterStepDivisions() => ReplaceOutOfRange(masterStepDivisions);

    public void ValidateMasterBeatsPerBar() => ReplaceOutOfRange(masterBeatsPerBar);

    /// <summary>
    /// Repairs in place: 0 or 9 becomes 4, while 1 to 8 stay. This keeps zero and negative counts
    /// away from the clock.
    /// </summary>
    private static void ReplaceOutOfRange(List<int> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] is < 1 or > 8) list[i] = 4;
    }

    public static List<SoundModule?> ValidateSoundModuleArray(List<SoundModule?> list) => [.. list.Where(m => m is { IsAlive: true })];

    /// <summary>
    /// Returns the same list when nothing is dead, and builds a new one only when something must be
    /// dropped.
    /// </summary>
    public static List<ModuleModifier?> ValidateModifierArray(List<ModuleModifier?> list) =>
        list.All(m => m is { IsAlive: true }) ? list : [.. list.Where(m => m is { IsAlive: true })];

    /// <summary>
    /// Replaces the layout's three lists with new ones, so a reference to an old list goes stale,
    /// and positions shift when a dead module is dropped.
    /// </summary>
    public static void ValidateCompositionLayout(CompositionLayout layout)
    {
        layout.primaryModules = ValidateSoundModuleArray(layout.primaryModules);
        layout.secondaryModules = ValidateSoundModuleArray(layout.secondaryModules);
        layout.repeatsOnlyModules = ValidateSoundModuleArray(layout.repeatsOnlyModules);
    }

    public void CleanEmptyInputs()
    {
        soundModules = ValidateSoundModuleArray(soundModules);
        modifiers = ValidateModifierArray(modifiers);
        foreach (var layout in compositionLayouts) ValidateCompositionLayout(layout);
    }

    /// <summary>
    /// Edits the given list in place, turning bad indices into 0. Null yields a new empty list,
    /// which the caller must store if the layout is to keep it.
    /// </summary>
    public List<int> ValidateNoRepeatAllowedFollowers(List<int>? list)
    {
        if (list == null) return [];
        for (int i = 0; i < list.Count; i++)
            if (list[i] < 0 || list[i] > compositionLayouts.Count - 1) list[i] = 0;
        return list;
    }

    /// <summary>Index of a biased draw: u^bias × count wrapped into the list (u = 1 gives 0).</summary>
    public static int BiasedIndex(float u, float bias, int count) => (int)MusicMath.Repeat(MathF.Pow(u, bias) * count, count) % Math.Max(count, 1);

    public void GenerateComposition()
    {
        init = true;
        ValidateMasterStepDivisions();
        ValidateMasterBeatsPerBar();
        soundModules = ValidateSoundModuleArray(soundModules);
        var clock = masterClock;
        if (clock == null) return;
        // Kept for comparison below, since the draws overwrite the clock's values.
        int oldDivisions = clock.divisionsPerBeat, oldBeats = clock.beatsPerBar;
        if (masterStepDivisions.Count > 0)
            clock.divisionsPerBeat = masterStepDivisions[BiasedIndex(Random.Value, masterStepDivisionsFirstEntryBias, masterStepDivisions.Count)];
        // The bias favours the first entry: with four entries and bias 24, u^24 × 4 stays below 1
        // until u is about 0.944, so a lower u gives index 0, which is 4 beats by default.
        if (masterBeatsPerBar.Count > 0)
            clock.beatsPerBar = masterBeatsPerBar[BiasedIndex(Random.Value, masterBeatsPerBarFirstEntryBias, masterBeatsPerBar.Count)];
        // A changed time signature forces a harmonic change; the stability roll is then skipped
        // and takes no number from the generator.
        requestHarmonicChange = clock.divisionsPerBeat != oldDivisions || clock.beatsPerBar != oldBeats || !D100(harmonicStability);
        // Must come before ChooseLayout: the active flags still describe the section that is
        // ending, and TriggerLayout is about to clear them.
        ProcessModifiers();
        ChooseLayout();
        if (clock.FXHub is { } hub)
        {
            hub.initByCompositionHub = true;
            StartRoutine(MasterCurves(hub, clock));
        }
        if (clock.verboseDebug)
            Log.Info($"[CompositionHub] section: {clock.beatsPerBar}/4, {clock.divisionsPerBeat} steps, layout {currLayoutIndex} '{CurrentLayout?.sectionName}', {sectionModular}, harmonic change {requestHarmonicChange}");
        // Raised last, so listeners see the final layout and modulator; the master curves follow
        // only after the routine's wait.
        Composed?.Invoke(this);
    }

    private void ChooseLayout()
    {
        if (compositionLayouts.Count == 0) return;
        // The index can lie outside the list after a forced layout or after layouts were removed,
        // so it is clamped before use.
        int old = Math.Clamp(currLayoutIndex, 0, compositionLayouts.Count - 1);
        // A noRepeat layout skips the stability roll and always goes on to the draw.
        if (!compositionLayouts[old].noRepeat && D100(layoutStability))
        {
            TriggerLayout(old, true);
            return;
        }
        int next = Random.Range(0, compositionLayouts.Count);
        currLayoutIndex = next;
        compositionLayouts[next].noRepeatAllowedFollowers = ValidateNoRepeatAllowedFollowers(compositionLayouts[next].noRepeatAllowedFollowers);
        // A noRepeat layout is not entered by the free draw: the outgoing layout's follower list
        // decides instead, with layout 0 when that list is empty.
        if (compositionLayouts[next].noRepeat)
        {
            var followers = ValidateNoRepeatAllowedFollowers(compositionLayouts[old].noRepeatAllowedFollowers);
            currLayoutIndex = followers.Count == 0 ? 0 : followers[Random.Range(0, followers.Count)];
        }
        // The draw can land on the layout already playing, which counts as a repeat and gives the
        // repeats-only modules their chance.
        TriggerLayout(currLayoutIndex, old == currLayoutIndex);
    }

    private IEnumerator<object?> MasterCurves(FXHub hub, MasterClock clock)
    {
        yield return Wait.SecondsRealtime((float)clock.beatLength);
        // Cleared first, so a failed chance leaves the section without the previous filter curves;
        // the delay and reverb below follow the same pattern.
        hub.masterHP = hub.masterLP = null;
        if (masterFilters.Count > 0 && D100(masterFilterChance))
        {
            masterFilterIndex = Random.Range(0, masterFilters.Count);
            hub.masterHP = masterFilters[masterFilterIndex].hp;
            hub.masterLP = masterFilters[masterFilterIndex].lp;
        }
        hub.masterDelay = hub.masterReverb = null;
        if (masterFX.Count > 0 && D100(masterFxChance))
        {
            masterFXIndex = Random.Range(0, masterFX.Count);
            hub.masterDelay = masterFX[masterFXIndex].delay;
            hub.masterReverb = masterFX[masterFXIndex].reverb;
        }
    }

    /// <summary>Presets may change on every idle module, and on up to <see cref="activeModifiable"/> playing ones.</summary>
    public void ProcessModifiers()
    {
        modifiers = ValidateModifierArray(modifiers);
        // A modifier without presets has nothing to choose from: it is left out of the draw.
        var usable = modifiers.Where(m => m is { IsUsable: true }).Select(m => m!).ToList();
        if (usable.Count == 0) return;
        foreach (var modifier in usable) modifier.Modify(true);
        for (int i = 0; i < activeModifiable; i++) usable[Random.Range(0, usable.Count)].Modify(false);
    }

    public void InactiveAll()
    {
        foreach (var module in soundModules)
            if (module != null) module.active = false;
    }

    public static List<SoundModule> GetModulesOfActiveState(IEnumerable<SoundModule?> list, bool activeState) =>
        [.. list.Where(m => m != null && m.active == activeState).Select(m => m!)];

    public void FlipRandModuleActiveState(List<SoundModule> list)
    {
        if (list.Count == 0) return;
        var module = list[Random.Range(0, list.Count)];
        module.active = !module.active;
    }

    /// <summary>
    /// Applies the overrides, then rebuilds the active flags from nothing for the resulting layout.
    /// isRepeat only opens the repeats-only modules.
    /// </summary>
    public void TriggerLayout(int layout, bool isRepeat)
    {
        if (forceLayout >= 0) layout = currLayoutIndex = forceLayout;
        if (forceNextLayoutIndex >= 0)
        {
            if (forceNextLayoutIndex < compositionLayouts.Count) layout = currLayoutIndex = forceNextLayoutIndex;
            forceNextLayoutIndex = -1;
        }
        // Leaves the flags and modulator untouched when the index is invalid. A forced index
        // beyond the list stays in currLayoutIndex, so CurrentLayout is null and beats do nothing.
        if (layout < 0 || layout >= compositionLayouts.Count) return;
        var l = compositionLayouts[layout];
        // Reaches only modules in soundModules, so a layout's module must also be listed there to
        // be switched off between sections.
        InactiveAll();
        sectionModular = l.sectionModulators.Count == 0 ? SectionModulator.NoChange : l.sectionModulators[Random.Range(0, l.sectionModulators.Count)];
        switch (sectionModular)
        {
            case SectionModulator.FadeInSecondary:
                fadeIndex = -1;
                foreach (var m in l.primaryModules) if (m != null) m.active = true;
                // Collects list positions rather than modules, because ProcessBeat finds the
                // fading module again through fadeIndex. Only secondaries that failed their start
                // roll qualify.
                var candidates = new List<int>();
                for (int i = 0; i < l.secondaryModules.Count; i++)
                {
                    if (l.secondaryModules[i] is not { } m) continue;
                    if (D100(l.secondaryStartActiveChance)) m.active = true;
                    else candidates.Add(i);
                }
                if (candidates.Count > 0)
                {
                    fadeIndex = candidates[Random.Range(0, candidates.Count)];
                    l.secondaryModules[fadeIndex]!.active = true;
                }
                break;
            case SectionModulator.BuildUp:
                // Here stripDownFactor is the chance to stay silent at the start, leaving idle
                // modules for ProcessBeat to bring in. A secondary has to pass two rolls.
                foreach (var m in l.primaryModules) if (m != null && !D100(l.stripDownFactor)) m.active = true;
                foreach (var m in l.secondaryModules) if (m != null && !D100(l.stripDownFactor) && D100(l.secondaryStartActiveChance)) m.active = true;
                break;
            default:
                foreach (var m in l.primaryModules) if (m != null) m.active = true;
                foreach (var m in l.secondaryModules) if (m != null && D100(l.secondaryStartActiveChance)) m.active = true;
                break;
        }
        if (isRepeat)
            foreach (var m in l.repeatsOnlyModules) if (m != null && D100(l.repeatsStartActiveChance)) m.active = true;
        // Copied into a list so each effect is rolled once per trigger; a lazy query would roll
        // again on every enumeration.
        l.activeFX = [.. l.fxModulators.Where(_ => D100(l.fxModulatorChance))];
        if (masterClock?.FXHub is { } hub)
        {
            hub.compFx = l.activeFX;
            if (targetOverdrive >= 0f) hub.directSoundOverdrive = Math.Clamp(targetOverdrive, 0f, 1f);
        }
    }

    public void ProcessBeat()
    {
        var clock = masterClock;
        var l = CurrentLayout;
        if (clock == null || l == null) return;
        assessingBeatIndex = clock.assessingBeatIndex;
        ValidateCompositionLayout(l);
        int t = clock.totalBeatsPerSection;
        int b = assessingBeatIndex;
        // True on one beat: with 32 beats, beat 16. An odd total has no such beat, as 15 gives
        // 7.5.
        bool half = b == t * 0.5f;
        switch (sectionModular)
        {
            case SectionModulator.AddSecondary:
                // The list holds only idle modules, so the flip can only switch one on;
                // RemoveSecondary passes playing ones and switches one off. An empty list changes
                // nothing.
                if (half) FlipRandModuleActiveState(GetModulesOfActiveState(l.secondaryModules, false));
                break;
            case SectionModulator.RemoveSecondary:
                if (half) FlipRandModuleActiveState(GetModulesOfActiveState(l.secondaryModules, true));
                break;
            case SectionModulator.FadeInSecondary:
                // Checked again because validation may have shortened the list since the trigger.
                if (fadeIndex >= 0 && fadeIndex < l.secondaryModules.Count && l.secondaryModules[fadeIndex] is { } faded)
                    faded.compositionMixVol = MathF.Sqrt(clock.normalisedPointInSection);
                break;
            case SectionModulator.BuildUp:
                // Beat 0 is a multiple of every stage and would add a module at once, on top of
                // the starting set.
                if (b == 0) break;
                int stages = Math.Max(l.buildUpStages, 1);
                int stage = Math.Max(t / stages, 1);
                // Twice the stage length when the division is even: 32 beats in 4 stages give
                // stage 8 and span 16, so beats 8 and 24 add a secondary and beat 16 a primary.
                int span = Math.Max((int)(t / (stages * 0.5f)), 1);
                if (b % stage == 0)
                    FlipRandModuleActiveState(GetModulesOfActiveState(b % span == 0 ? l.primaryModules : l.secondaryModules, false));
                break;
            case SectionModulator.SecondHalfStripDown:
                if (!half) break;
                // Each playing module gets its own roll, so anything from none to all may drop
                // out; the repeats-only modules stop without a roll.
                foreach (var m in GetModulesOfActiveState(l.primaryModules, true)) if (D100(l.stripDownFactor)) m.active = false;
                foreach (var m in GetModulesOfActiveState(l.secondaryModules, true)) if (D100(l.stripDownFactor)) m.active = false;
                foreach (var m in l.repeatsOnlyModules) if (m != null) m.active = false;
                break;
        }
    }
}
