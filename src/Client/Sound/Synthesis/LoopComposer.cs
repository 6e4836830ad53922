namespace Client.Sound.Synthesis;

/// <summary>
/// Composes and renders our music loops: 16 bars of 4/4 at 101 beats per minute in C major / A minor, every note
/// on the beat grid, so any loop can take over from any other at the same fraction of its length. The default
/// music has three sequences (an intro and five main loops each) that build up layer by layer; the combination
/// loops rise in intensity with the combination's rank.
/// </summary>
internal static class LoopComposer
{
    public const double Bpm = 101;
    public const int BeatsPerBar = 4;
    public const int Bars = 16;

    /// <summary>Frames of one 16-bar loop at 48 kHz (64 beats, the half frame dropped).</summary>
    public const int LoopFrames = 1_824_950;

    public static double FramesPerBeat => 60.0 / Bpm * Instruments.Rate;

    // Chords by name: bass note, then the pad's three notes (close voicing around middle C).
    private static readonly Dictionary<string, int[]> Chords = new()
    {
        ["Am"] = [45, 57, 60, 64], ["F"] = [41, 53, 57, 60], ["C"] = [48, 55, 60, 64], ["G"] = [43, 55, 59, 62],
        ["Em"] = [40, 55, 59, 64], ["Dm"] = [38, 53, 57, 62],
    };

    private static readonly string[][] Progressions =
    [
        ["Am", "F", "C", "G"],
        ["F", "G", "Em", "Am"],
        ["C", "G", "Am", "F"],
        ["Dm", "Am", "Em", "Am"],
        ["Am", "Am", "F", "G"],
        ["Am", "F", "C", "Em"],
    ];

    // C major pentatonic from C5 up: the melody never leaves the key and never lands on a semitone clash.
    private static readonly int[] Pentatonic = [72, 74, 76, 79, 81, 84, 86, 88];

    /// <summary>The default music's loop <paramref name="phase"/> (0 intro, 1..5 main) of sequence 1..3.</summary>
    public static LoopArrangement Default(int sequence, int phase)
    {
        int[] prog = ProgressionIndex(sequence - 1);
        string name = phase == 0 ? $"Intro{sequence}" : $"Main{sequence}_{phase}";
        var a = new LoopArrangement(name, prog) { Brightness = 0.25f + 0.08f * phase + 0.05f * (sequence - 1) };
        return phase switch
        {
            0 => a with { Pad = 1f, BellArp = 0.5f, Bass = 0.8f, BassFromBar = 8 },
            1 => a with { Bass = 1f, Arp = 0.8f, Hat = 0.6f },
            2 => a with { Bass = 1f, Arp = 0.9f, Hat = 0.8f, Kick = 0.8f },
            3 => a with { Bass = 1f, Arp = 0.8f, Hat = 0.8f, Kick = 0.9f, Melody = 0.8f },
            4 => a with { Bass = 1f, BassEighths = true, Arp = 0.8f, Hat = 1f, Kick = 1f, Clap = 0.8f, Melody = 0.9f },
            _ => a with { Bass = 1f, BassEighths = true, Arp = 0.7f, BellArp = 0.4f, Hat = 1f, Kick = 1f, Clap = 0.9f, Melody = 1f, DrumBreakBars = 2 },
        };
    }

    /// <summary>The loop of a combination of <paramref name="rank"/> 0 (high card) .. 12 (flush five).</summary>
    public static LoopArrangement Combination(string name, int rank)
    {
        float i = Math.Clamp(rank / 12f, 0f, 1f);
        return new LoopArrangement(name, ProgressionIndex(0))
        {
            Brightness = 0.3f + 0.55f * i,
            Bass = 1f,
            BassEighths = rank >= 5,
            Arp = 0.6f + 0.3f * i,
            ArpSixteenths = rank >= 9,
            Hat = rank >= 1 ? 0.6f + 0.4f * i : 0f,
            Kick = rank >= 2 ? 0.8f + 0.2f * i : 0f,
            Melody = rank >= 3 ? 0.7f + 0.3f * i : 0f,
            Clap = rank >= 4 ? 0.6f + 0.4f * i : 0f,
            Counter = rank >= 7 ? 0.4f + 0.4f * i : 0f,
            BellArp = rank >= 11 ? 0.4f : 0f,
        };
    }

    /// <summary>The override loop of the own attack (driving) or of an opponent's attack (darker); 8 bars.</summary>
    public static LoopArrangement Override(bool attack) => attack
        ? new LoopArrangement("Attack_Fin", ProgressionIndex(4)) { Brightness = 0.7f, Bass = 1f, BassEighths = true, Arp = 0.9f, ArpSixteenths = true, Hat = 1f, Kick = 1f, Clap = 1f, Counter = 0.7f, Bars = 8 }
        : new LoopArrangement("Defence_Fin", ProgressionIndex(3)) { Brightness = 0.35f, Bass = 1f, Arp = 0.7f, Hat = 0.7f, Kick = 0.9f, Clap = 0.6f, Melody = 0.6f, Bars = 8 };

    /// <summary>A calm loop under a leaderboard: pad, slow bells and a soft bass.</summary>
    public static LoopArrangement Calm(string name) => new(name, ProgressionIndex(5)) { Brightness = 0.25f, Bass = 0.7f, BellArp = 0.6f, Counter = 0.3f };

    private static int[] ProgressionIndex(int index) => [index % Progressions.Length];

    /// <summary>Frames of the loop <see cref="Render"/> makes of <paramref name="a"/>, known before rendering it.</summary>
    public static int FramesOf(LoopArrangement a) => a.Bars == Bars ? LoopFrames : (int)(a.Bars * BeatsPerBar * FramesPerBeat);

    /// <summary>Renders a loop as mono samples at 48 kHz; tails wrap into the loop's start.</summary>
    public static float[] Render(LoopArrangement a)
    {
        var buffer = new float[FramesOf(a)];
        Render(a, buffer);
        return buffer;
    }

    /// <summary>Renders a loop into <paramref name="buffer"/>, zeroed and <see cref="FramesOf"/> frames long.</summary>
    public static void Render(LoopArrangement a, Span<float> buffer)
    {
        if (buffer.Length != FramesOf(a))
            throw new ArgumentException($"[LoopComposer] '{a.Name}' is {FramesOf(a)} frames, not {buffer.Length}", nameof(buffer));
        var chords = Progressions[a.Progression[0]];
        var rng = new SynthRandom(SynthRandom.SeedOf(a.Name));
        double beat = FramesPerBeat;
        long At(double beats) => (long)Math.Round(beats * beat);
        int barFrames = (int)(BeatsPerBar * beat);

        for (int bar = 0; bar < a.Bars; bar++)
        {
            var chord = Chords[chords[bar % chords.Length]];
            double b0 = bar * BeatsPerBar;
            bool drums = bar < a.Bars - a.DrumBreakBars;
            for (int n = 1; n < 4; n++)
                Instruments.Pad(buffer, At(b0), barFrames, chord[n], 0.055f * a.Pad, a.Brightness, wrap: true);
            if (a.Bass > 0 && bar >= a.BassFromBar)
            {
                double step = a.BassEighths ? 0.5 : 2;
                for (double b = 0; b < BeatsPerBar; b += step)
                {
                    int note = a.BassEighths && ((int)(b * 2) % 4 == 3) ? chord[0] + 12 : chord[0];
                    Instruments.Bass(buffer, At(b0 + b), (int)(step * beat * 0.9), note, 0.16f * a.Bass, wrap: true);
                }
            }
            if (a.Arp > 0)
            {
                double step = a.ArpSixteenths ? 0.25 : 0.5;
                int[] order = [1, 2, 3, 2];
                int k = 0;
                for (double b = 0; b < BeatsPerBar; b += step, k++)
                {
                    int note = chord[order[k % 4]] + 12;
                    float accent = k % 4 == 0 ? 1f : 0.75f;
                    Instruments.Pluck(buffer, At(b0 + b), note, 0.16f * a.Arp * accent, 0.9f, SynthRandom.SeedOf(a.Name) + (ulong)(bar * 64 + k), wrap: true);
                }
            }
            if (a.BellArp > 0)
            {
                for (int b = 0; b < BeatsPerBar; b++)
                    Instruments.Bell(buffer, At(b0 + b + (b % 2) * 0.5), chord[1 + (b + bar) % 3] + 12, 0.06f * a.BellArp, 1.6f, wrap: true);
            }
            if (drums)
            {
                for (int e = 0; e < BeatsPerBar * 2; e++)
                {
                    double b = e * 0.5;
                    if (a.Kick > 0 && e % 4 == 0) Instruments.Kick(buffer, At(b0 + b), 0.32f * a.Kick, wrap: true);
                    if (a.Hat > 0) Instruments.Hat(buffer, At(b0 + b), (e % 2 == 1 ? 0.06f : 0.035f) * a.Hat, (ulong)(bar * 8 + e + 1), wrap: true);
                    if (a.Clap > 0 && e % 4 == 2) Instruments.Clap(buffer, At(b0 + b), 0.12f * a.Clap, (ulong)(bar * 8 + e + 7), wrap: true);
                }
            }
        }
        if (a.Melody > 0) Melody(buffer, a, chords, ref rng, 0, 0.09f * a.Melody, 1.1f);
        if (a.Counter > 0) Melody(buffer, a, chords, ref rng, 12, 0.045f * a.Counter, 1.8f);
        Limit(buffer);
    }

    // A phrase per two bars, repeated with a varied ending: strong beats take chord tones, weak ones pentatonic
    // neighbours, so the tune is singable and always in key.
    private static void Melody(Span<float> buffer, LoopArrangement a, string[] chords, ref SynthRandom rng, int octave, float gain, float decay)
    {
        double beat = FramesPerBeat;
        var phrase = new List<(double Beat, int Degree)>();
        double t = 0;
        while (t < 2 * BeatsPerBar)
        {
            double len = rng.NextFloat() < 0.6f ? 1 : 0.5;
            if (rng.NextFloat() < 0.8f) phrase.Add((t, rng.Next(Pentatonic.Length - 2)));
            t += len;
        }
        for (int bar = 0; bar < a.Bars; bar += 2)
        {
            bool variation = bar % 8 == 6;
            foreach (var (b, degree) in phrase)
            {
                var chord = Chords[chords[(bar + (int)(b / BeatsPerBar)) % chords.Length]];
                int note = Pentatonic[degree];
                if (b % 1 == 0) note = NearestChordTone(note, chord);
                if (variation && b >= BeatsPerBar) note = NearestChordTone(note + 2, chord);
                Instruments.Bell(buffer, (long)Math.Round((bar * BeatsPerBar + b) * beat), note + octave, gain, decay, wrap: true);
            }
        }
    }

    private static int NearestChordTone(int note, int[] chord)
    {
        int best = note, distance = int.MaxValue;
        for (int n = 1; n < chord.Length; n++)
            for (int o = -24; o <= 36; o += 12)
            {
                int candidate = chord[n] + o;
                int d = Math.Abs(candidate - note);
                if (d < distance) { distance = d; best = candidate; }
            }
        return best;
    }

    /// <summary>A soft knee above 0.7: peaks bend smoothly instead of clipping, and nothing reaches 1.</summary>
    public static void Limit(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i], m = MathF.Abs(x);
            if (m > 0.7f) buffer[i] = MathF.CopySign(0.7f + 0.29f * MathF.Tanh((m - 0.7f) / 0.29f), x);
        }
    }
}
