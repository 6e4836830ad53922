/*
 * Makes the textures for dissolving, entropy effects and chained cards. Noise, effects and ramps
 * are computed pixel by pixel, while the chains are drawn with canvas strokes. An effect's number
 * selects both its texture and its colour ramp, and a number without its own case falls to the
 * last one in each. Noise seeds and the glitch generator's start value are fixed, so repeated runs
 * give the same pixels; changing one changes the texture.
 */
using Runtime.Noise;
using SkiaSharp;

namespace Client.CardTable.Art.Painting;

/// <summary>
/// The dissolve textures (grey noise the shader thresholds), the effect textures and colour ramps of the five entropy
/// effects, and the chained looks drawn over a card.
/// </summary>
internal static class NoiseArtPainter
{
    private const int N = CardArtLayout.NoiseSize;

    /// <summary>Dissolve-out: soft cloudy noise, so the card burns away in blotches.</summary>
    public static SKBitmap PaintDissolve()
    {
        // The coordinates are divided by 48 below, so the coarsest layer varies over about 48
        // pixels and the four finer ones add detail.
        var noise = new PerlinNoise(17);
        return Pixels.Generate(N, N, (x, y) => Pixels.Gray(Fbm(noise, x / 48f, y / 48f, 5)));
    }

    /// <summary>Dissolve-in: ridged noise, so the card grows in along bright veins.</summary>
    public static SKBitmap PaintAppearance()
    {
        var noise = new PerlinNoise(91);
        return Pixels.Generate(N, N, (x, y) =>
        {
            float v = 0, amp = 0.5f, f = 1 / 40f;
            // Five layers, each with half the strength and twice the frequency of the one before.
            // One minus the absolute value is largest where the noise crosses zero, and those
            // crossings form the veins.
            for (int o = 0; o < 5; o++, amp *= 0.5f, f *= 2)
                v += amp * (1 - MathF.Abs(noise.Signed(x * f, y * f)));
            // Stretches 0.35 to 0.95 over the whole grey range and cuts off the rest: 0.65 becomes
            // 0.5, and anything up to 0.35 is black.
            return Pixels.Gray(Math.Clamp((v - 0.35f) / 0.6f, 0, 1));
        });
    }

    /// <summary>
    /// Sums octaves of halving strength and doubling frequency, then divides by the summed
    /// strengths, so the octave count does not shift the brightness. It needs at least one octave,
    /// as the divisor would otherwise be zero.
    /// </summary>
    public static float Fbm(PerlinNoise noise, float x, float y, int octaves)
    {
        float v = 0, amp = 0.5f, total = 0, f = 1;
        for (int o = 0; o < octaves; o++, amp *= 0.5f, f *= 2)
        {
            v += amp * noise.Sample(x * f, y * f);
            total += amp;
        }
        // Raises the contrast around the middle: 0.6 becomes 0.68 and 0.7 becomes 0.86, while 0.2
        // falls below zero and is clamped to 0.
        return Math.Clamp((v / total - 0.5f) * 1.8f + 0.5f, 0, 1);
    }

    /// <summary>The effect texture of one entropy effect (1 Aberration .. 5 Inversion).</summary>
    public static SKBitmap PaintEffect(int effect)
    {
        const int S = CardArtLayout.EffectSize;
        // The effect number is part of the seed, so the effects do not share one noise pattern.
        var noise = new PerlinNoise(300 + effect);
        return effect switch
        {
            // Aberration: rings whose colour channels drift apart.
            1 => Pixels.Generate(S, S, (x, y) =>
            {
                // The noise is added to the radius, which makes the rings waver instead of being
                // exact circles.
                float dx = x - S / 2f, dy = y - S / 2f, r = MathF.Sqrt(dx * dx + dy * dy) + noise.Signed(x / 40f, y / 40f) * 10;
                // The shift moves a channel's rings inward by that many pixels. Green is off by 4
                // and blue by 8, against a ring spacing of about 44 pixels (7 times two pi).
                float Band(float shift) => 0.5f + 0.5f * MathF.Sin((r + shift) / 7f);
                return new SKColor(Pixels.Byte(Band(0)), Pixels.Byte(Band(4)), Pixels.Byte(Band(8)));
            }),
            // Mutation: organic cells with bright membranes.
            2 => Pixels.Generate(S, S, (x, y) =>
            {
                // Distance to the nearest cell centre: small inside a cell, largest along the
                // borders, which therefore come out bright.
                float d = CellDistance(x, y, S, 14, 7);
                // The exponent below one lifts the middle tones: a distance of 17 gives 0.5, which
                // becomes about 0.66 before the noise darkens it a little.
                float v = MathF.Pow(Math.Clamp(d / 34f, 0, 1), 0.6f) * (0.7f + 0.3f * noise.Sample(x / 20f, y / 20f));
                return Pixels.Gray(v);
            }),
            // Distortion: swirling bands around the centre.
            3 => Pixels.Generate(S, S, (x, y) =>
            {
                float dx = x - S / 2f, dy = y - S / 2f, r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Atan2(dy, dx);
                // The angle's factor must stay a whole number. Atan2 jumps by a full turn on the
                // left side, and five full turns leave the sine unchanged, so no seam shows there.
                float v = 0.5f + 0.5f * MathF.Sin(a * 5 + r / 9f + noise.Signed(x / 50f, y / 50f) * 3);
                return Pixels.Gray(v);
            }),
            // Corruption: glitch blocks and scan lines.
            4 => PaintGlitch(S),
            // Inversion: a radial chequer.
            _ => Pixels.Generate(S, S, (x, y) =>
            {
                float dx = x - S / 2f, dy = y - S / 2f, r = MathF.Sqrt(dx * dx + dy * dy);
                // Adding pi moves the angle to 0 up to a full turn, cut into twelve sectors. The
                // even count keeps the chequer alternating where the last sector meets the first.
                int sector = (int)MathF.Floor((MathF.Atan2(dy, dx) + MathF.PI) / (MathF.PI / 6));
                int ring = (int)(r / 18);
                return (sector + ring) % 2 == 0 ? Pixels.Gray(0.92f) : Pixels.Gray(0.08f);
            }),
        };
    }

    private static SKBitmap PaintGlitch(int size)
    {
        var rgba = new byte[size * size * 4];
        // The generator below only shifts and xors, so a start value of zero would give nothing
        // but zeros.
        uint state = 0x9E3779B9;
        uint Next() { state ^= state << 13; state ^= state >> 17; state ^= state << 5; return state; }
        // Fills the picture with opaque dark grey first; the later steps change the colour bytes
        // and leave alpha at 255.
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = rgba[i + 1] = rgba[i + 2] = 40; rgba[i + 3] = 255; }
        for (int b = 0; b < 90; b++)
        {
            // Widths run from 8 to 97 and heights from 2 to 19. The draws share one sequence, so
            // adding, removing or reordering a call changes the blocks that follow.
            int w = 8 + (int)(Next() % 90), h = 2 + (int)(Next() % 18);
            int x0 = (int)(Next() % (uint)size), y0 = (int)(Next() % (uint)size);
            // The range is 60 to 255, so the cast loses nothing and a block is always lighter than
            // the background.
            byte v = (byte)(60 + Next() % 196);
            // Blocks may start close to the right or bottom edge; the limits cut them off there so
            // the index stays inside its row and the array.
            for (int y = y0; y < Math.Min(size, y0 + h); y++)
                for (int x = x0; x < Math.Min(size, x0 + w); x++)
                {
                    int i = (y * size + x) * 4;
                    rgba[i] = rgba[i + 1] = rgba[i + 2] = v;
                }
        }
        // Runs after the blocks so the lines cross them too: each third row is halved, taking the
        // background from 40 to 20.
        for (int y = 0; y < size; y += 3)
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                // Reading red alone is enough because the three colour bytes are equal at this
                // point.
                rgba[i] = rgba[i + 1] = rgba[i + 2] = (byte)(rgba[i] / 2);
            }
        return Pixels.ToBitmap(size, size, rgba);
    }

    // Distance to the nearest of a jittered grid of cell centres (wrapping, so the texture tiles).
    private static float CellDistance(int x, int y, int size, int cells, int seed)
    {
        float step = size / (float)cells, best = float.MaxValue;
        int cx = (int)(x / step), cy = (int)(y / step);
        // A centre in a neighbouring cell can be nearer than the one in the point's own cell, so
        // the surrounding cells are searched as well.
        for (int oy = -1; oy <= 1; oy++)
            for (int ox = -1; ox <= 1; ox++)
            {
                int gx = cx + ox, gy = cy + oy;
                // Wraps the cell number for the hash only: with 14 cells, -1 becomes 13 and 14
                // becomes 0. The position below uses the unwrapped number, so the centre stays on
                // the correct side of the edge.
                int wx = ((gx % cells) + cells) % cells, wy = ((gy % cells) + cells) % cells;
                uint h = (uint)(wx * 73856093 ^ wy * 19349663 ^ seed * 83492791);
                h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
                // The low half of the hash moves the centre in x and the high half in y, each
                // between 0.15 and 0.85 of the cell, so a centre never leaves its cell.
                float px = (gx + 0.15f + 0.7f * (h & 0xFFFF) / 65535f) * step;
                float py = (gy + 0.15f + 0.7f * (h >> 16) / 65535f) * step;
                float d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
                best = MathF.Min(best, d);
            }
        return best;
    }

    /// <summary>The colour ramp of one entropy effect, left to right.</summary>
    public static SKBitmap PaintGradient(int effect)
    {
        SKColor[] stops = effect switch
        {
            1 => [new(0x00, 0xE5, 0xFF), new(0xFF, 0x2B, 0xD6), new(0xFF, 0xF0, 0x3A)],
            2 => [new(0x0B, 0x3D, 0x1E), new(0x7C, 0xFF, 0x4F), new(0x9B, 0x4D, 0xFF)],
            3 => [new(0x0A, 0x1A, 0x5C), new(0x2E, 0xC8, 0xFF), new(0xFF, 0xFF, 0xFF)],
            4 => [new(0x08, 0x00, 0x00), new(0xC4, 0x10, 0x2A), new(0xFF, 0x9A, 0x1F)],
            _ => [new(0xFF, 0xFF, 0xFF), new(0x80, 0x80, 0x88), new(0x05, 0x05, 0x08)],
        };
        // Dividing by the width minus one makes the last column reach exactly 1, the final stop.
        // The row is ignored, so the rows are identical.
        return Pixels.Generate(CardArtLayout.GradientWidth, CardArtLayout.GradientHeight,
            (x, _) => Pixels.Ramp(stops, x / (CardArtLayout.GradientWidth - 1f)));
    }

    /// <summary>Chains across the card; the zibbet version adds a dark veil and a padlock.</summary>
    public static SKBitmap PaintChained(bool zibbet) => Pixels.Paint(CardArtLayout.EffectSize, CardArtLayout.EffectSize, canvas =>
    {
        const float S = CardArtLayout.EffectSize;
        if (zibbet)
        {
            using var veil = new SKPaint { Color = new SKColor(0x10, 0x10, 0x18, 0x70) };
            // Drawn before the chains, so the veil darkens the card but not the metal.
            canvas.DrawRect(0, 0, S, S, veil);
        }
        // The ends lie 10 pixels outside the picture, so the chain appears to run on past the
        // card.
        DrawChain(canvas, new SKPoint(-10, S * 0.25f), new SKPoint(S + 10, S * 0.8f));
        // Mirrors the first chain and lies on top of it. They cross at 0.525 of the height, about
        // where the padlock is placed.
        DrawChain(canvas, new SKPoint(-10, S * 0.8f), new SKPoint(S + 10, S * 0.25f));
        if (zibbet) DrawPadlock(canvas, S / 2, S * 0.52f);
    });

    private static void DrawChain(SKCanvas canvas, SKPoint from, SKPoint to)
    {
        float dx = to.X - from.X, dy = to.Y - from.Y, length = MathF.Sqrt(dx * dx + dy * dy);
        // In degrees, as RotateDegrees expects. After the turn the chain runs along the x axis,
        // and the links can be laid out as upright rectangles.
        float angle = MathF.Atan2(dy, dx) * 180 / MathF.PI;
        const float linkLength = 26, linkWidth = 13;
        using var dark = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6.5f, Color = new SKColor(0x2A, 0x2C, 0x33) };
        using var metal = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4f };
        using var shine = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f, Color = new SKColor(0xF4, 0xF6, 0xFA, 0xC0) };
        canvas.Save();
        canvas.Translate(from.X, from.Y);
        canvas.RotateDegrees(angle);
        int index = 0;
        // Links are 26 long but start only 20.28 apart, so neighbours overlap. The last one may
        // reach past the end point, and a chain of zero length draws nothing.
        for (float t = 0; t < length; t += linkLength * 0.78f, index++)
        {
            // Odd links are seen edge-on: 8.32 high instead of 13.
            bool side = index % 2 == 1;
            var rect = side ? new SKRect(t, -linkWidth * 0.32f, t + linkLength, linkWidth * 0.32f) : new SKRect(t, -linkWidth / 2, t + linkLength, linkWidth / 2);
            float r = rect.Height / 2;
            metal.Shader?.Dispose();
            // Built anew for each link because the gradient spans the link's height, which
            // alternates.
            metal.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom),
                [new SKColor(0xD8, 0xDC, 0xE4), new SKColor(0x7C, 0x82, 0x8E), new SKColor(0xB8, 0xBE, 0xC8)], null, SKShaderTileMode.Clamp);
            // The dark stroke is 6.5 wide and the metal over it 4, leaving a dark rim of 1.25 on
            // either side.
            canvas.DrawRoundRect(rect, r, r, dark);
            canvas.DrawRoundRect(rect, r, r, metal);
            canvas.DrawLine(rect.Left + r, rect.Top + 1, rect.Right - r, rect.Top + 1, shine);
        }
        canvas.Restore();
    }

    private static void DrawPadlock(SKCanvas canvas, float cx, float cy)
    {
        using var shackle = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, Color = new SKColor(0x9A, 0xA0, 0xAA) };
        // Half a circle from the left over the top. It ends at cy - 26, where the two straight
        // legs take over.
        canvas.DrawArc(new SKRect(cx - 18, cy - 44, cx + 18, cy - 8), 180, 180, false, shackle);
        canvas.DrawLine(cx - 18, cy - 26, cx - 18, cy - 10, shackle);
        canvas.DrawLine(cx + 18, cy - 26, cx + 18, cy - 10, shackle);
        // Begins 2 pixels above the ends of the legs and is drawn after them, so the shackle seems
        // to enter the body.
        var body = new SKRect(cx - 28, cy - 12, cx + 28, cy + 30);
        using var fill = new SKPaint { IsAntialias = true };
        fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
            [new SKColor(0xE8, 0xC0, 0x4A), new SKColor(0xA8, 0x78, 0x1C)], null, SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(body, 6, 6, fill);
        // Cleared so the dark colour takes effect for the keyhole, which is a circle with a slot
        // below it.
        fill.Shader = null;
        fill.Color = new SKColor(0x2A, 0x1E, 0x10);
        canvas.DrawCircle(cx, cy + 5, 5, fill);
        canvas.DrawRect(cx - 2, cy + 6, 4, 12, fill);
    }
}
