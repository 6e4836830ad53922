using System.Globalization;
using System.Numerics;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Scenes;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Geometry;
using Runtime.Rendering;
using Runtime.Text;
using Color = Runtime.Rendering.Color;

namespace Client.DevTools;

/// <summary>
/// Draws the music lab: the clock's counters and the section's 64 beats (fill beats lit, the prepared beat marked),
/// a step grid of each module's section with the playing step marked, and the music group's level. Drives the lab's
/// own mixer in lockstep with the frames when it has one.
/// </summary>
internal sealed class MusicLabView : Component
{
    private static readonly Color Panel = Color.FromHex("#172033");
    private static readonly Color Grid = Color.FromHex("#222D45");
    private static readonly Color Text = Color.FromHex("#D7DEEC");
    private static readonly Color Dim = Color.FromHex("#7C8AA8");
    private static readonly Color Fill = Color.FromHex("#F2A541");
    private static readonly Color Now = Color.FromHex("#F4F7FB");
    private static readonly Color[] ModuleColors = [.. new[] { "#E5484D", "#4CC38A", "#3E9BFF", "#B57BFF", "#FFB224", "#7DD3FC" }.Select(Color.FromHex)];

    public MusicSceneLoader.Built? Music;
    public AudioMixer? Mixer;
    public LockstepAudioDriver? Lockstep;

    private readonly LevelMeterTap _meter = new();
    private IAudioFilter? _previousEffect;
    private float _peakHold;
    private IDisposable? _overlay;

    protected override void Start()
    {
        if (Mixer is { } mixer)
        {
            _previousEffect = mixer.Music.Effect;
            mixer.Music.Effect = _meter;
        }
        if (Lockstep is { } driver) Own(driver.Attach(GameLoop.Current));
        _overlay = Renderer.Draw2DLayer(Draw);
    }

    protected override void Update()
    {
        _peakHold = MathF.Max(_meter.Peak, _peakHold - Runtime.Timing.Time.UnscaledDeltaTime * 0.5f);
    }

    protected override void OnDestroy()
    {
        _overlay?.Dispose();
        if (Mixer is { } mixer && ReferenceEquals(mixer.Music.Effect, _meter)) mixer.Music.Effect = _previousEffect;
    }

    private void Draw()
    {
        var clock = Music?.Clock;
        if (clock == null) return;
        float w = Runtime.Platform.Screen.Width;
        float x0 = 14f, width = w - 28f;
        Draw2D.Text("Music lab", new Vector2(x0, 12f), 26f, Text, FontLibrary.Default);
        Draw2D.Text(string.Create(CultureInfo.InvariantCulture, $"{clock.bpm:0} BPM · {clock.beatsPerBar}/4 · {clock.divisionsPerBeat} steps per beat · swing {clock.swing:0.00}"),
            new Vector2(x0, 44f), 13f, Dim, FontLibrary.Default);

        int beat = Math.Max(clock.sectionCounter, 0);
        int bar = beat / Math.Max(clock.beatsPerBar, 1);
        var panel = new Rect(x0, 66f, width, 96f);
        Draw2D.RoundedRect(panel, 8f, Panel);
        Draw2D.Text(string.Create(CultureInfo.InvariantCulture, $"BAR {bar + 1,2}   BEAT {clock.barCounter + 1}   SECTION {beat + 1,2}/{clock.totalBeatsPerSection}"),
            new Vector2(x0 + 10f, 74f), 15f, Text, FontLibrary.Default);
        for (int b = 0; b < clock.beatsPerBar; b++)
            Draw2D.Circle(new Vector2(x0 + width - 16f - (clock.beatsPerBar - 1 - b) * 16f, 83f), 5f, b == clock.barCounter ? Now : Grid);
        int total = Math.Max(clock.totalBeatsPerSection, 1);
        float cell = (width - 20f) / 32f;
        for (int i = 0; i < total && i < 64; i++)
        {
            int row = i / 32, col = i % 32;
            var r = new Rect(x0 + 10f + col * cell, 102f + row * 26f, cell - 2f, 20f);
            bool fill = clock.fillbeats.Contains(i);
            Draw2D.Rect(r, fill ? Fill : Grid);
            if (i == beat) Draw2D.RectOutline(r, 2f, Now);
            if (i == clock.assessingBeatIndex) Draw2D.Rect(new Rect(r.X, r.Y + r.Height - 3f, r.Width, 3f), Now);
        }

        float y = 176f;
        int step = clock.stepCounter;
        int moduleIndex = 0;
        foreach (var module in Music!.Modules)
        {
            DrawModule(module, ModuleColors[moduleIndex++ % ModuleColors.Length], new Rect(x0, y, width, 70f), step, clock.divisionsPerBeat);
            y += 76f;
        }
        DrawMeter(new Rect(x0, y + 4f, width, 40f));
    }

    private static void DrawModule(SoundModule module, Color color, Rect area, int playingStep, int divisions)
    {
        Draw2D.RoundedRect(area, 6f, Panel);
        string mode = module.outputMode == SoundOutputMode.Synth ? "synth" : "samples";
        Draw2D.Text(module.Name, new Vector2(area.X + 10f, area.Y + 5f), 14f, Text, FontLibrary.Default);
        Draw2D.Text(mode, new Vector2(area.X + area.Width - 64f, area.Y + 6f), 12f, Dim, FontLibrary.Default);
        var beats = module.beatInstances;
        if (beats is not { Length: > 0 }) return;
        int steps = beats.Length * divisions;
        int perRow = steps / 4;
        float cell = (area.Width - 20f) / Math.Max(perRow, 1);
        var hits = new float[steps];
        for (int b = 0; b < beats.Length; b++)
            for (int k = 0; k < beats[b].Count; k++)
            {
                int s = b * divisions + Math.Clamp((int)(beats[b].noteFractionOffsets[k] * divisions), 0, divisions - 1);
                if (s < steps) hits[s] = MathF.Max(hits[s], Math.Clamp(beats[b].velocities[k], 0.25f, 1f));
            }
        for (int s = 0; s < steps; s++)
        {
            int row = s / perRow, col = s % perRow;
            var r = new Rect(area.X + 10f + col * cell, area.Y + 24f + row * 11f, MathF.Max(cell - 1f, 1f), 9f);
            Draw2D.Rect(r, hits[s] > 0f ? color with { A = 0.35f + 0.65f * hits[s] } : Grid);
            if (s == playingStep) Draw2D.RectOutline(r, 1.5f, Now);
        }
    }

    private void DrawMeter(Rect area)
    {
        Draw2D.RoundedRect(area, 6f, Panel);
        Draw2D.Text("LEVEL", new Vector2(area.X + 10f, area.Y + 12f), 13f, Dim, FontLibrary.Default);
        var bar = new Rect(area.X + 64f, area.Y + 12f, area.Width - 78f, 16f);
        Draw2D.Rect(bar, Grid);
        float rms = Math.Clamp(_meter.Rms * 2.5f, 0f, 1f), peak = Math.Clamp(_meter.Peak, 0f, 1f);
        Draw2D.Rect(new Rect(bar.X, bar.Y, bar.Width * peak, bar.Height), Color.FromHex("#2F6F55"));
        Draw2D.Rect(new Rect(bar.X, bar.Y, bar.Width * rms, bar.Height), Color.FromHex("#4CC38A"));
        float hold = bar.X + bar.Width * Math.Clamp(_peakHold, 0f, 1f);
        Draw2D.Rect(new Rect(hold - 1f, bar.Y - 2f, 2f, bar.Height + 4f), _peakHold > 0.98f ? Color.FromHex("#E5484D") : Now);
    }
}
