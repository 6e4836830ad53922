/*
 * Paints a 2D debug layer over a playing music scene and turns clicks on that layer into calls on
 * the module modifiers. Start takes one snapshot of the scene's components, puts a level meter
 * into the music group's effect slot and registers Draw as the layer's callback. From then on
 * Update handles the peak hold and the pointer, while Draw reads the live clock, hub, mixer and
 * modules and changes none of them. Both use the rectangles from ModuleRect and CommandRect, so a
 * click lands on what is drawn there. OnDestroy removes the layer and gives the effect slot back.
 */
using System.Globalization;
using System.Numerics;
using Client.ProceduralMusic.Arrangement;
using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Modifiers;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Players;
using Client.ProceduralMusic.Scenes;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Geometry;
using Runtime.Input;
using Runtime.Rendering;
using Runtime.Text;
using Color = Runtime.Rendering.Color;

namespace Client.DevTools;

/// <summary>
/// Draws the music lab: the clock's counters and the section's beats (fill beats lit, the prepared beat marked), the
/// arrangement (section, time signature, layout, modulator, the modifiers' presets, the loop changer's loop), the mixer parameters, a step
/// grid of each module's section with the playing step marked, and the music group's level. A module row picks its
/// modifier; three buttons run that modifier's commands. Drives the lab's own mixer in lockstep when it has one.
/// </summary>
internal sealed class MusicLabView : Component
{
    private static readonly Color Panel = Color.FromHex("#172033");
    private static readonly Color Grid = Color.FromHex("#222D45");
    private static readonly Color Text = Color.FromHex("#D7DEEC");
    private static readonly Color Dim = Color.FromHex("#7C8AA8");
    private static readonly Color Fill = Color.FromHex("#F2A541");
    private static readonly Color Now = Color.FromHex("#F4F7FB");
    private static readonly Color Accent = Color.FromHex("#4CC38A");
    /// <summary>
    /// Draw picks a colour by module index modulo this array's length, so colours repeat after the
    /// last one and the array must not be empty.
    /// </summary>
    private static readonly Color[] ModuleColors = [.. new[] { "#E5484D", "#4CC38A", "#3E9BFF", "#B57BFF", "#FFB224", "#7DD3FC" }.Select(Color.FromHex)];

    /// <summary>
    /// DrawMixer lays these out in two columns, even indexes on the left. Eight entries make four
    /// rows of 20 under a margin of 6, which is exactly the 86 of the mixer panel's height; another
    /// pair needs a taller panel and a lower ModulesTop.
    /// </summary>
    private static readonly (string Name, string Unit)[] Parameters =
    [
        (MixerParameters.MasterLPFreq, "Hz"), (MixerParameters.MasterLPRes, ""), (MixerParameters.MasterHPFreq, "Hz"), (MixerParameters.MasterHPRes, ""),
        (MixerParameters.MasterDelay, "dB"), (MixerParameters.MasterReverb, "dB"), (MixerParameters.DelayTime, "ms"), (MixerParameters.DelayDecay, ""),
    ];

    /// <summary>
    /// Null leaves the module and modifier lists empty, and Draw then stops at the missing clock.
    /// </summary>
    public MusicSceneLoader.Built? Music;
    public AudioMixer? Mixer;
    public LockstepAudioDriver? Lockstep;

    private readonly LevelMeterTap _meter = new();
    private IAudioFilter? _previousEffect;
    /// <summary>
    /// Highest recent peak, not clamped, so DrawMeter can still tell an overshoot after the marker
    /// has reached the bar's end.
    /// </summary>
    private float _peakHold;
    private IDisposable? _overlay;
    private CompositionHub? _hub;
    private FXHub? _fx;
    private LoopChanger? _changer;
    private List<SoundModule> _modules = [];
    private List<ModuleModifier> _modifiers = [];
    /// <summary>
    /// Modifier the command buttons act on; null only while no modifier has been found.
    /// </summary>
    private ModuleModifier? _selected;
    private string _lastCommand = "";

    // The lab's column, top to bottom: clock, arrangement, mixer, modules, level, commands.
    private const float ArrangementTop = 168f, MixerTop = 270f, ModulesTop = 362f, ModuleRowHeight = 21f;

    protected override void Start()
    {
        // The group has one effect slot, so the effect found there is remembered before the meter
        // takes its place.
        if (Mixer is { } mixer)
        {
            _previousEffect = mixer.Music.Effect;
            mixer.Music.Effect = _meter;
        }
        if (Lockstep is { } driver) Own(driver.Attach(GameLoop.Current));
        // Object order decides which hub, effects hub and loop changer are used when the scene
        // holds several, because the first of each type wins.
        var components = Music?.Objects.SelectMany(o => o.Components).ToList() ?? [];
        _hub = components.OfType<CompositionHub>().FirstOrDefault();
        _fx = components.OfType<FXHub>().FirstOrDefault();
        _changer = components.OfType<LoopChanger>().FirstOrDefault();
        // Copies the list, so the rows and their hit areas keep the order and count found at
        // start.
        _modules = [.. Music?.Modules ?? []];
        _modifiers = [.. components.OfType<ModuleModifier>()];
        _selected = _modifiers.FirstOrDefault();
        _overlay = Renderer.Draw2DLayer(Draw);
    }

    protected override void Update()
    {
        // Follows a rising peak at once and falls by 0.5 a second after it: a peak of 1.0 followed
        // by silence reads 0.5 one second later. Unscaled time keeps the fall steady when game
        // time is slowed or paused.
        _peakHold = MathF.Max(_meter.Peak, _peakHold - Runtime.Timing.Time.UnscaledDeltaTime * 0.5f);
        if (!Input.GetButtonDown(PointerButton.Left)) return;
        var p = Input.PointerGuiPosition;
        // A row whose module no modifier targets leaves the selection as it was. Rows end above
        // the command buttons, so one click cannot both select and run a command.
        for (int i = 0; i < _modules.Count; i++)
            if (ModuleRect(i).Contains(p) && _modifiers.FirstOrDefault(m => m.Target == _modules[i]) is { } modifier) _selected = modifier;
        if (_selected == null) return;
        for (int i = 0; i < ModuleModifier.Commands.Count; i++)
        {
            if (!CommandRect(i).Contains(p)) continue;
            var (name, run) = ModuleModifier.Commands[i];
            // Runs before the message is built, so the status line shows the preset and the preset
            // count as the command left them.
            run(_selected);
            _lastCommand = $"{name} on {_selected.Name}: preset {_selected.currPreset}, {_selected.PresetCount} presets";
        }
    }

    protected override void OnDestroy()
    {
        _overlay?.Dispose();
        // Restores the earlier effect only while the meter still holds the slot; an effect that
        // something else has set since then stays.
        if (Mixer is { } mixer && ReferenceEquals(mixer.Music.Effect, _meter)) mixer.Music.Effect = _previousEffect;
    }

    /// <summary>
    /// Read on each use, so drawing and hit testing follow a change of screen width together.
    /// </summary>
    private static float ScreenWidth => Runtime.Platform.Screen.Width;

    /// <summary>
    /// Row 2 starts at 362 + 2 × 21 = 404 and is 18 high, leaving a gap of 3 before the next row.
    /// </summary>
    private static Rect ModuleRect(int i) => new(14f, ModulesTop + i * ModuleRowHeight, ScreenWidth - 28f, ModuleRowHeight - 3f);

    /// <summary>
    /// The level meter takes 28 directly below the last row, and the other 6 are the gap above the
    /// buttons. Six modules put the buttons at 362 + 126 + 34 = 522.
    /// </summary>
    private float CommandsTop => ModulesTop + _modules.Count * ModuleRowHeight + 34f;

    private Rect CommandRect(int i)
    {
        // On a screen 360 wide each half is (360 - 34) / 2 = 163, so the upper buttons start at 14
        // and 183 and the right one ends at 346, the same margin as on the left.
        float half = (ScreenWidth - 28f - 6f) / 2f;
        // Commands 0 and 2 share the upper line and command 1 gets the full width below. Any
        // further index would fall on command 1's rectangle, so a fourth command needs a case of
        // its own.
        return i switch
        {
            0 => new Rect(14f, CommandsTop, half, 22f),
            2 => new Rect(14f + half + 6f, CommandsTop, half, 22f),
            _ => new Rect(14f, CommandsTop + 26f, ScreenWidth - 28f, 22f),
        };
    }

    private void Draw()
    {
        var clock = Music?.Clock;
        if (clock == null) return;
        float w = ScreenWidth;
        float x0 = 14f, width = w - 28f;
        Draw2D.Text("Music lab", new Vector2(x0, 12f), 26f, Text, FontLibrary.Default);
        Draw2D.Text(string.Create(CultureInfo.InvariantCulture, $"{clock.bpm:0} BPM · {clock.beatsPerBar}/4 · {clock.divisionsPerBeat} steps per beat · swing {clock.swing:0.00}"),
            new Vector2(x0, 44f), 13f, Dim, FontLibrary.Default);

        // A negative counter is shown as the first beat of the section.
        int beat = Math.Max(clock.sectionCounter, 0);
        // Beat 9 with four beats to the bar gives bar 2, displayed as BAR 3 and SECTION 10. The
        // lower limit of 1 keeps a zero bar length from dividing by zero.
        int bar = beat / Math.Max(clock.beatsPerBar, 1);
        var panel = new Rect(x0, 66f, width, 96f);
        Draw2D.RoundedRect(panel, 8f, Panel);
        Draw2D.Text(string.Create(CultureInfo.InvariantCulture, $"BAR {bar + 1,2}   BEAT {clock.barCounter + 1}   SECTION {beat + 1,3}/{clock.totalBeatsPerSection}"),
            new Vector2(x0 + 10f, 74f), 15f, Text, FontLibrary.Default);
        // Dots are placed from the right edge, so the last beat stays put and a longer bar grows
        // to the left.
        for (int b = 0; b < clock.beatsPerBar; b++)
            Draw2D.Circle(new Vector2(x0 + width - 16f - (clock.beatsPerBar - 1 - b) * 16f, 83f), 5f, b == clock.barCounter ? Now : Grid);
        int total = Math.Max(clock.totalBeatsPerSection, 1);
        // Rounds up so that two rows hold the whole section: 33 beats give 17 and 16. With total
        // at least 1, perRow cannot be zero in the divisions below.
        int perRow = (total + 1) / 2;
        float cell = (width - 20f) / perRow;
        for (int i = 0; i < total; i++)
        {
            int row = i / perRow, col = i % perRow;
            var r = new Rect(x0 + 10f + col * cell, 102f + row * 26f, MathF.Max(cell - 1.5f, 1f), 20f);
            Draw2D.Rect(r, clock.fillbeats.Contains(i) ? Fill : Grid);
            // The outline and the strip are drawn over the filled cell, so a fill beat that is
            // playing or being prepared still shows its colour.
            if (i == beat) Draw2D.RectOutline(r, 2f, Now);
            if (i == clock.assessingBeatIndex) Draw2D.Rect(new Rect(r.X, r.Y + r.Height - 3f, r.Width, 3f), Now);
        }

        DrawArrangement(new Rect(x0, ArrangementTop, width, 96f), clock);
        DrawMixer(new Rect(x0, MixerTop, width, 86f));
        int step = clock.stepCounter;
        for (int i = 0; i < _modules.Count; i++)
        {
            var module = _modules[i];
            var modifier = _modifiers.FirstOrDefault(m => m.Target == module);
            // A modifier's preset takes precedence; the loop index appears only on a module
            // without a modifier that the loop changer plays through, and other modules get no
            // tag.
            string? tag = modifier != null ? Preset(modifier) : _changer?.loopPlayer == module ? _changer.currentLoopIndex.ToString(CultureInfo.InvariantCulture) : null;
            DrawModule(module, tag, ModuleColors[i % ModuleColors.Length], ModuleRect(i), step, clock.divisionsPerBeat, modifier != null && modifier == _selected);
        }
        DrawMeter(new Rect(x0, ModulesTop + _modules.Count * ModuleRowHeight, width, 28f));
        DrawCommands();
    }

    private void DrawArrangement(Rect area, MasterClock clock)
    {
        Draw2D.RoundedRect(area, 6f, Panel);
        float x = area.X + 10f;
        var layout = _hub?.CurrentLayout;
        // A missing hub and a hub without a layout both read "no layout"; a layout that is present
        // proves the hub is too.
        string name = layout == null ? "no layout" : $"{_hub!.currLayoutIndex} {layout.sectionName}";
        Draw2D.Text(string.Create(CultureInfo.InvariantCulture, $"SECTION  {name} · {clock.beatsPerBar}/4 · {_hub?.sectionModular.ToString() ?? "—"}"),
            new Vector2(x, area.Y + 7f), 13f, Text, FontLibrary.Default);
        // The pattern fails for a missing hub as well as for a negative index, so both show a
        // dash.
        string filter = _hub is { masterFilterIndex: >= 0 } ? _hub.masterFilterIndex.ToString(CultureInfo.InvariantCulture) : "—";
        string fx = _hub is { masterFXIndex: >= 0 } ? _hub.masterFXIndex.ToString(CultureInfo.InvariantCulture) : "—";
        Draw2D.Text(string.Create(CultureInfo.InvariantCulture,
                $"harmony {(_hub is { requestHarmonicChange: true } ? "changed" : "kept")} · filter {filter} · fx {fx} · sidechain {_fx?.currSidechainOutputValue ?? 1f:0.00}"),
            new Vector2(x, area.Y + 27f), 12f, Dim, FontLibrary.Default);
        float col = x, y = area.Y + 49f;
        foreach (var m in _modifiers)
        {
            string label = $"{m.Name} {Preset(m)}";
            Draw2D.Text(label, new Vector2(col, y), 12f, m.parentModuleModifier != null ? Dim : Text, FontLibrary.Default);
            col += (area.Width - 20f) / 4f;
            // On a screen 360 wide the labels start at 24, 102, 180 and 258; the next would be at
            // 336, past the limit of 286, so it wraps after four.
            if (col > area.X + area.Width - 60f)
            {
                col = x;
                y += 18f;
            }
        }
        // The loop changer's loop follows the presets, on two columns of its own.
        if (LoopChangerText() is { Length: > 0 } loop)
        {
            // The text needs two free columns. On a screen 360 wide the limit is 180, so it still
            // fits when it starts in the third column and wraps from the fourth.
            if (col > area.X + area.Width / 2f)
            {
                col = x;
                y += 18f;
            }
            Draw2D.Text(loop, new Vector2(col, y), 12f, Text, FontLibrary.Default);
        }
    }

    // The loop changer's loop, its list and the bar of its next switch (beat 3 of the next multiple of its bars).
    private string LoopChangerText()
    {
        // The empty string tells DrawArrangement to leave the line out.
        if (_changer is not { } c || c.audioLoops.Length == 0) return "";
        string name = c.SceneObject.Name;
        int every = (int)c.barsBeforeChange;
        // With a switch every 4 bars, bar 8 is still the next one while currentBeat is below 3;
        // from 3 on, and throughout bar 9, the answer is 12. The division requires a non-zero
        // barsBeforeChange.
        int next = c.currentBar % every == 0 && c.currentBeat < 3 ? c.currentBar : (c.currentBar / every + 1) * every;
        return string.Create(CultureInfo.InvariantCulture, $"{name}: loop {c.currentLoopIndex} of {c.audioLoops.Length}, next bar {next}");
    }

    private static string Preset(ModuleModifier modifier) =>
        modifier.currPreset < 0 ? "·" : modifier.currPreset.ToString(CultureInfo.InvariantCulture);

    private void DrawMixer(Rect area)
    {
        Draw2D.RoundedRect(area, 6f, Panel);
        float colWidth = (area.Width - 20f) / 2f;
        for (int i = 0; i < Parameters.Length; i++)
        {
            var (name, unit) = Parameters[i];
            float x = area.X + 10f + (i % 2) * colWidth, y = area.Y + 6f + (i / 2) * 20f;
            // Set beforehand because the conditional call below assigns nothing when there is no
            // mixer.
            float v = 0f;
            bool known = Mixer?.GetFloat(name, out v) == true;
            Draw2D.Text(name, new Vector2(x, y), 11f, Dim, FontLibrary.Default);
            Draw2D.Text(known ? string.Create(CultureInfo.InvariantCulture, $"{v:0.#} {unit}") : "—", new Vector2(x + 84f, y), 11f, Text, FontLibrary.Default);
            var bar = new Rect(x, y + 14f, colWidth - 12f, 3f);
            Draw2D.Rect(bar, Grid);
            // Share turns the value into 0 to 1: a cut-off of 1000 Hz fills 2 / 3.35, about 60
            // percent, and a send at -20 dB fills 60 / 80, 75 percent.
            Draw2D.Rect(bar with { Width = bar.Width * Share(name, v) }, Accent);
        }
    }

    // Where a value sits in its parameter's range, for the bars: cut-offs on a log scale, sends in dB.
    private static float Share(string name, float v) => name switch
    {
        MixerParameters.MasterLPFreq or MixerParameters.MasterHPFreq => Math.Clamp((MathF.Log10(MathF.Max(v, 10f)) - 1f) / 3.35f, 0f, 1f),
        MixerParameters.MasterDelay or MixerParameters.MasterReverb => Math.Clamp((v + 80f) / 80f, 0f, 1f),
        MixerParameters.DelayTime => Math.Clamp(v / 1000f, 0f, 1f),
        MixerParameters.DelayDecay => Math.Clamp(v, 0f, 1f),
        _ => Math.Clamp((v - 1f) / 1.5f, 0f, 1f),
    };

    private void DrawCommands()
    {
        for (int i = 0; i < ModuleModifier.Commands.Count; i++)
        {
            var r = CommandRect(i);
            Draw2D.RoundedRect(r, 4f, Panel);
            Draw2D.Text(ModuleModifier.Commands[i].Name, new Vector2(r.X + 8f, r.Y + 5f), 11f, Text, FontLibrary.Default);
        }
        // Once a command has run, its message stays, even when another row is picked; the hint is
        // seen only before that.
        string status = _lastCommand.Length > 0 ? _lastCommand : _selected == null ? "" : $"commands act on {_selected.Name}; a module row picks another";
        Draw2D.Text(status, new Vector2(14f, CommandsTop + 52f), 11f, Dim, FontLibrary.Default);
    }

    // A module's row; its tag is its modifier's preset or the loop changer's loop.
    private static void DrawModule(SoundModule module, string? tag, Color color, Rect area, int playingStep, int divisions, bool selected)
    {
        Draw2D.RoundedRect(area, 4f, Panel);
        if (selected) Draw2D.RectOutline(area, 1.5f, Dim);
        Draw2D.Circle(new Vector2(area.X + 8f, area.Y + 9f), 3.5f, module.active ? color : Grid);
        Draw2D.Text(module.Name, new Vector2(area.X + 16f, area.Y + 2f), 11f, module.active ? Text : Dim, FontLibrary.Default);
        if (tag != null) Draw2D.Text(tag, new Vector2(area.X + 76f, area.Y + 2f), 11f, Dim, FontLibrary.Default);
        var beats = module.beatInstances;
        // A module without beats keeps its name and tag but gets no grid.
        if (beats is not { Length: > 0 }) return;
        int steps = beats.Length * divisions;
        // The section is split over two half rows: 32 beats of 4 steps are 128 steps, 64 in each.
        int perRow = (steps + 1) / 2;
        float left = area.X + 90f;
        float cell = (area.Width - 96f) / Math.Max(perRow, 1);
        // Holds the strongest velocity per step, so notes falling on the same step draw one cell.
        var hits = new float[steps];
        for (int b = 0; b < beats.Length; b++)
            for (int k = 0; k < beats[b].Count; k++)
            {
                // An offset of 0.5 in beat 3 with 4 divisions lands on step 3 × 4 + 2 = 14. The
                // clamp keeps an offset of 1.0 on the beat's last step instead of the next beat's
                // first.
                int s = b * divisions + Math.Clamp((int)(beats[b].noteFractionOffsets[k] * divisions), 0, divisions - 1);
                // The floor of 0.25 keeps a very quiet note above zero, since zero means an empty
                // step.
                if (s < steps) hits[s] = MathF.Max(hits[s], Math.Clamp(beats[b].velocities[k], 0.25f, 1f));
            }
        for (int s = 0; s < steps; s++)
        {
            int row = s / perRow, col = s % perRow;
            var r = new Rect(left + col * cell, area.Y + 2f + row * 8f, MathF.Max(cell, 1f), 7f);
            // Velocity sets the opacity of an active module, from about 0.51 at the floor to 1; an
            // inactive module's hits are all equally faint.
            if (hits[s] > 0f) Draw2D.Rect(r, color with { A = module.active ? 0.35f + 0.65f * hits[s] : 0.25f });
            else if (col % divisions == 0) Draw2D.Rect(r with { Width = 1f }, Grid);
            // The marker spans both half rows, and none appears when the step lies outside this
            // module's section.
            if (s == playingStep) Draw2D.Rect(new Rect(r.X, area.Y + 1f, 1.5f, area.Height - 2f), Now);
        }
    }

    private void DrawMeter(Rect area)
    {
        Draw2D.RoundedRect(area, 6f, Panel);
        Draw2D.Text("LEVEL", new Vector2(area.X + 10f, area.Y + 7f), 12f, Dim, FontLibrary.Default);
        var bar = new Rect(area.X + 64f, area.Y + 7f, area.Width - 78f, 14f);
        Draw2D.Rect(bar, Grid);
        // RMS is scaled so that 0.4 already fills the bar, while the peak is shown unscaled.
        float rms = Math.Clamp(_meter.Rms * 2.5f, 0f, 1f), peak = Math.Clamp(_meter.Peak, 0f, 1f);
        // The peak goes first because the RMS bar is painted over it; only the part of the peak
        // beyond the scaled RMS stays visible.
        Draw2D.Rect(new Rect(bar.X, bar.Y, bar.Width * peak, bar.Height), Color.FromHex("#2F6F55"));
        Draw2D.Rect(new Rect(bar.X, bar.Y, bar.Width * rms, bar.Height), Accent);
        float hold = bar.X + bar.Width * Math.Clamp(_peakHold, 0f, 1f);
        // Tests the unclamped hold: after a peak of 1.2 the marker stays red for about 0.44
        // seconds of fall.
        Draw2D.Rect(new Rect(hold - 1f, bar.Y - 2f, 2f, bar.Height + 4f), _peakHold > 0.98f ? Color.FromHex("#E5484D") : Now);
    }
}
