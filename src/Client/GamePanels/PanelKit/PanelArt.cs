using System.Numerics;
using Runtime.Rendering;
using SkiaSharp;

namespace Client.GamePanels.PanelKit;

/// <summary>
/// The panels' generated looks: nine-slice panel and button backgrounds (<see cref="Border"/> texture pixels on
/// every side), the chain drawn over locked controls, and the row backgrounds of run information. Painted once
/// per process and shared by every view.
/// </summary>
internal static class PanelArt
{
    public const int Size = 48;
    public static readonly Vector4 Border = new(16f, 16f, 16f, 16f);

    public static readonly SKColor Gold = new(0xE8, 0xB6, 0x4C);
    public static readonly SKColor Ink = new(0x1B, 0x1F, 0x2B);
    public static readonly SKColor Teal = new(0x3F, 0xB8, 0x9A);
    public static readonly SKColor Ruby = new(0xD9, 0x5B, 0x4F);
    public static readonly SKColor Violet = new(0xA8, 0x98, 0xF0);
    public static readonly SKColor Slate = new(0x5A, 0x61, 0x72);
    /// <summary>How much darker a pressed face is: little enough that its dark caption still reads.</summary>
    public const float PressedShade = 0.85f;
    /// <summary>The fill of a disabled face.</summary>
    public static readonly SKColor DisabledFill = new(0x3B, 0x40, 0x4C);

    private static readonly Dictionary<string, Texture> Cache = new();

    /// <summary>The dark panel with a gold rim.</summary>
    public static Texture Panel => Get("panel", () => Rounded(new SKColor(0x17, 0x1C, 0x29, 0xF2), Gold, 2.5f));

    /// <summary>A lighter inset for rows and counters.</summary>
    public static Texture Inset => Get("inset", () => Rounded(new SKColor(0x25, 0x2C, 0x3D), new SKColor(0x3A, 0x43, 0x58), 1.5f));

    /// <summary>A button face in one colour: raised, or pressed (darker, no highlight).</summary>
    public static Texture Button(SKColor color, bool pressed = false) =>
        Get($"button {color} {pressed}", () => ButtonFace(pressed ? Shade(color, PressedShade) : color, !pressed));

    /// <summary>A disabled face: grey, with a red rim when money is short.</summary>
    public static Texture Disabled(bool moneyShort) =>
        Get($"disabled {moneyShort}", () => Rounded(DisabledFill, moneyShort ? Ruby : new SKColor(0x55, 0x5B, 0x69), moneyShort ? 2.5f : 1.5f));

    public static Texture RowDefault => Get("row default", () => Rounded(new SKColor(0x22, 0x29, 0x3A), new SKColor(0x36, 0x3F, 0x55), 1.5f));

    public static Texture RowHover => Get("row hover", () => Rounded(new SKColor(0x32, 0x3C, 0x55), Gold, 2f));

    public static Texture RowChained => Get("row chained", () => Rounded(new SKColor(0x3A, 0x22, 0x26), Ruby, 2f));

    /// <summary>Two interlocked links across the whole picture: laid over a control while an attack locks it.</summary>
    public static Texture Chain => Get("chain", () => SkiaTexture.Paint(128, 48, "panel chain", canvas =>
    {
        using var dark = SkiaTexture.Stroke(new SKColor(0x2A, 0x2A, 0x30), 9f);
        using var steel = SkiaTexture.Stroke(new SKColor(0xB8, 0xBE, 0xC8), 6f);
        for (var i = 0; i < 4; i++)
        {
            var rect = new SKRect(6 + i * 29, i % 2 == 0 ? 12 : 16, 6 + i * 29 + 34, i % 2 == 0 ? 36 : 32);
            canvas.DrawRoundRect(rect, 10, 10, dark);
            canvas.DrawRoundRect(rect, 10, 10, steel);
        }
    }));

    /// <summary>The shop's logo plate: a gold ribbon with a dark rim, drawn whole (it is stretched, not nine-sliced).</summary>
    public static Texture ShopLogo => Get("shop logo", () => SkiaTexture.Paint(264, 44, "shop logo", canvas =>
    {
        var rect = new SKRect(2f, 2f, 262f, 42f);
        using var f = SkiaTexture.Fill(Gold);
        canvas.DrawRoundRect(rect, 20, 20, f);
        using var shine = SkiaTexture.Fill(new SKColor(255, 255, 255, 56));
        canvas.DrawRoundRect(new SKRect(12f, 6f, 252f, 18f), 6, 6, shine);
        using var s = SkiaTexture.Stroke(Ink, 3f);
        canvas.DrawRoundRect(rect, 20, 20, s);
    }));

    /// <summary>A tab face: active (gold), disabled (the current tab, flat) or hover.</summary>
    public static Texture Tab(bool current, bool hover = false) =>
        Get($"tab {current} {hover}", () => current
            ? Rounded(new SKColor(0x4A, 0x3C, 0x1C), Gold, 2.5f)
            : ButtonFace(hover ? Shade(Slate, 1.2f) : Slate, true));

    private static Texture Get(string key, Func<Texture> make)
    {
        if (!Cache.TryGetValue(key, out var texture) || !texture.IsValid) Cache[key] = texture = make();
        return texture;
    }

    internal static SKColor Shade(SKColor c, float k) =>
        new((byte)Math.Clamp(c.Red * k, 0, 255), (byte)Math.Clamp(c.Green * k, 0, 255), (byte)Math.Clamp(c.Blue * k, 0, 255), c.Alpha);

    private static Texture Rounded(SKColor fill, SKColor rim, float rimWidth) => SkiaTexture.Paint(Size, Size, "panel face", canvas =>
    {
        var rect = new SKRect(1.5f, 1.5f, Size - 1.5f, Size - 1.5f);
        using var f = SkiaTexture.Fill(fill);
        canvas.DrawRoundRect(rect, 11, 11, f);
        using var s = SkiaTexture.Stroke(rim, rimWidth);
        canvas.DrawRoundRect(rect, 11, 11, s);
    });

    private static Texture ButtonFace(SKColor color, bool raised) => SkiaTexture.Paint(Size, Size, "button face", canvas =>
    {
        var rect = new SKRect(1.5f, 1.5f, Size - 1.5f, Size - 1.5f);
        using var shadow = SkiaTexture.Fill(Shade(color, 0.6f));
        canvas.DrawRoundRect(rect, 11, 11, shadow);
        var face = new SKRect(rect.Left, rect.Top, rect.Right, rect.Bottom - (raised ? 4f : 1.5f));
        using var f = SkiaTexture.Fill(color);
        canvas.DrawRoundRect(face, 11, 11, f);
        if (raised)
        {
            using var shine = SkiaTexture.Fill(new SKColor(255, 255, 255, 46));
            canvas.DrawRoundRect(new SKRect(face.Left + 4, face.Top + 3, face.Right - 4, face.Top + 14), 7, 7, shine);
        }
    });
}
