/*
 * Pairs each art file name with a function that paints it, then paints, encodes and writes the
 * pictures one after another. Run is the command-line path: it picks the folder, calls WriteAll,
 * and on request adds two sheets that show the art in use. Those sheets are not part of Pictures,
 * so WriteAll does not produce or report them. The painters return new bitmaps, and the code here
 * that asks for one also disposes it.
 */
using Client.Backend.Records;
using SkiaSharp;

namespace Client.CardTable.Art.Painting;

/// <summary>
/// Paints every card picture and writes it as PNG into a folder (the committed copies live in
/// "resources/cardtable/art"). Deterministic: the same fonts give the same files. Run with
/// <c>dotnet run --project src/Client -c Release -- --generate-card-art [folder]</c>.
/// </summary>
public static class CardArtGenerator
{
    public const string Option = "--generate-card-art";

    /// <summary>Every picture by its file name, painted afresh.</summary>
    public static IEnumerable<(string File, Func<SKBitmap> Paint)> Pictures()
    {
        // Only delegates are yielded, so walking this list paints nothing; a picture comes into
        // being when its delegate is called.
        yield return (CardArtNames.PlayingCardAtlas, PlayingCardPainter.PaintAtlas);
        yield return (CardArtNames.CardBack, CardBackPainter.Paint);
        yield return (CardArtNames.ZibbetFrames, ZibbetArtPainter.PaintFrames);
        yield return (CardArtNames.DefaultZibbetImage, ZibbetArtPainter.PaintDefaultImage);
        yield return (CardArtNames.PriceActive, () => ZibbetArtPainter.PaintPricePlate(active: true));
        yield return (CardArtNames.PriceInactive, () => ZibbetArtPainter.PaintPricePlate(active: false));
        yield return (CardArtNames.DissolveNoise, NoiseArtPainter.PaintDissolve);
        yield return (CardArtNames.AppearanceNoise, NoiseArtPainter.PaintAppearance);
        yield return (CardArtNames.ChainedPlaying, () => NoiseArtPainter.PaintChained(zibbet: false));
        yield return (CardArtNames.ChainedZibbet, () => NoiseArtPainter.PaintChained(zibbet: true));
        // The loop variable is new in each round, so a delegate called after the loop has moved on
        // still paints its own variant.
        foreach (var variant in Enum.GetValues<ZibbetVariant>())
            yield return (CardArtNames.VariantIcon(variant), () => VariantIcons.PaintIcon((int)variant));
        // The combination goes to the painter as the enum value, while the variants and effects go
        // as their numbers.
        foreach (var combination in Enum.GetValues<Combination>())
        {
            yield return (CardArtNames.CombinationImage(combination), () => CombinationArtPainter.PaintImage(combination));
            yield return (CardArtNames.CombinationIcon(combination), () => CombinationArtPainter.PaintIcon(combination));
        }
        foreach (var effect in Enum.GetValues<EntropyEffect>())
        {
            // The painters choose the look by the numeric value and the file name comes from the
            // member's name, so renumbering the enum changes which picture lands under which name.
            yield return (CardArtNames.EffectTexture(effect), () => NoiseArtPainter.PaintEffect((int)effect));
            yield return (CardArtNames.GradientTexture(effect), () => NoiseArtPainter.PaintGradient((int)effect));
        }
    }

    /// <summary>Writes every picture into <paramref name="folder"/> and returns the written paths.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        // Does nothing when the folder already exists, so repeated runs write into the same place.
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var (file, paint) in Pictures())
        {
            // Disposed at the end of each round, so only one painted picture is held at a time.
            using var bitmap = paint();
            string path = Path.Combine(folder, file);
            // File.Create truncates an existing file, which lets a rerun replace the old picture.
            // The stream is closed before the path is reported as written.
            using (var data = bitmap.Encode(SKEncodedImageFormat.Png, 100))
            using (var stream = File.Create(path))
                data.SaveTo(stream);
            written.Add(path);
        }
        return written;
    }

    /// <summary>The command-line entry: writes into the given folder or the repository's resources.</summary>
    public static int Run(string[] args)
    {
        // The folder is positional, taken from the second argument. Without one, the path is
        // relative to the working directory, so the command has to be started from the repository
        // root to reach its resources.
        string folder = args.Length > 1 ? args[1] : Path.Combine("resources", CardArtNames.Folder);
        foreach (var path in WriteAll(folder)) Console.WriteLine($"[CardArtGenerator] Wrote {path}");
        if (args.Contains("--review"))
        {
            Console.WriteLine($"[CardArtGenerator] Wrote {WriteReviewSheet(folder)}");
            Console.WriteLine($"[CardArtGenerator] Wrote {WriteTableSketch(folder)}");
        }
        // A failure leaves as an exception from the painters or the file calls, so zero is
        // returned only when the writing has finished.
        return 0;
    }

    /// <summary>
    /// Mipmaps matter because the sketch shrinks its bitmaps: the back is painted at twice the card
    /// size and shown at 0.7 of it, a reduction to 0.35.
    /// </summary>
    private static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    /// <summary>
    /// The art at about the size the 1280×720 window shows it: a hand of eight cards, a zibbet row with the
    /// placeholder picture in its frames, and the deck, on felt. For judging whether the faces read.
    /// </summary>
    public static string WriteTableSketch(string folder)
    {
        const float scale = 0.7f;
        using var sheet = new SKBitmap(new SKImageInfo(1280, 720, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The canvas is disposed at the end of this block, before the sheet is encoded below.
        using (var canvas = new SKCanvas(sheet))
        using (var felt = new SKPaint { IsAntialias = true })
        {
            felt.Shader = SKShader.CreateRadialGradient(new SKPoint(640, 400), 800, [new SKColor(0x2E, 0x6B, 0x45), new SKColor(0x12, 0x33, 0x22)], null, SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, 1280, 720, felt);
            (int Rank, int Suit)[] hand = [(14, 0), (13, 1), (12, 2), (11, 3), (10, 1), (7, 0), (4, 3), (2, 2)];
            for (int i = 0; i < hand.Length; i++)
            {
                canvas.Save();
                // Cards start 100 pixels apart, from x = 250 to x = 950 for the eighth. Save and
                // Restore keep the shift and scale of one card from adding to the next.
                canvas.Translate(250 + i * 100, 470);
                canvas.Scale(scale);
                PlayingCardPainter.PaintFace(canvas, hand[i].Rank, hand[i].Suit);
                canvas.Restore();
            }
            using var frames = ZibbetArtPainter.PaintFrames();
            using var picture = ZibbetArtPainter.PaintDefaultImage();
            // The window is given in fractions of the frame, which is why it is multiplied by w
            // and h below.
            var window = CardArtLayout.ZibbetPictureWindow;
            for (int v = 0; v < CardArtLayout.ZibbetColumns; v++)
            {
                float x = 330 + v * 130, y = 90, w = CardArtLayout.ZibbetWidth * 0.6f, h = CardArtLayout.ZibbetHeight * 0.6f;
                // The picture goes down before the frame, so the frame's border covers its edges.
                canvas.DrawBitmap(picture, new SKRect(x + window.X * w, y + window.Y * h, x + window.Right * w, y + window.Bottom * h), Smooth);
                // Alternates between the first two rows of the frame sheet. For v = 3 the frame
                // comes from column 3, row 1, and is placed at x = 330 + 390 = 720.
                int row = v % 2;
                canvas.DrawBitmap(frames, new SKRect(v * CardArtLayout.ZibbetWidth, row * CardArtLayout.ZibbetHeight, (v + 1) * CardArtLayout.ZibbetWidth, (row + 1) * CardArtLayout.ZibbetHeight), new SKRect(x, y, x + w, y + h), Smooth);
            }
            using var back = CardBackPainter.Paint();
            // Each back is shifted 2 pixels right and 2 up, so the fourth sits at (66, 474) and
            // the pile shows its thickness.
            for (int i = 0; i < 4; i++)
                canvas.DrawBitmap(back, new SKRect(60 + i * 2, 480 - i * 2, 60 + i * 2 + CardArtLayout.CardWidth * scale, 480 - i * 2 + CardArtLayout.CardHeight * scale), Smooth);
        }
        string path = Path.Combine(folder, "review-table.png");
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(path);
        data.SaveTo(stream);
        return path;
    }

    /// <summary>A few faces at twice their size (court cards, an ace, a ten), for looking at the detail.</summary>
    public static string WriteReviewSheet(string folder)
    {
        const int w = CardArtLayout.CardWidth, h = CardArtLayout.CardHeight;
        (int Rank, int Suit)[] faces = [(11, 0), (12, 1), (13, 2), (14, 0), (10, 3), (7, 1)];
        // Sized for the faces in one row at double scale, so adding a face to the list widens the
        // sheet by itself.
        using var sheet = new SKBitmap(new SKImageInfo(faces.Length * w * 2, h * 2, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(sheet))
        {
            canvas.Clear(new SKColor(0x22, 0x55, 0x33));
            // Set before the loop, so the shifts below are in card units: face 3 is moved by 3 * w
            // and lands 6 * w pixels from the left.
            canvas.Scale(2);
            for (int i = 0; i < faces.Length; i++)
            {
                canvas.Save();
                canvas.Translate(i * w, 0);
                PlayingCardPainter.PaintFace(canvas, faces[i].Rank, faces[i].Suit);
                canvas.Restore();
            }
        }
        string path = Path.Combine(folder, "review-sheet.png");
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(path);
        data.SaveTo(stream);
        return path;
    }
}
