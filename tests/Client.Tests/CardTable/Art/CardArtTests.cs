/*
 * Checks card art on two levels: the arithmetic by which CardArt turns rank, suit or variant into
 * an atlas cell, and the pixels of the committed pictures. Cells are fractions of the whole
 * picture, so the pixel tests multiply them by the bitmap's width and height. The pictures must
 * also match what CardArtGenerator paints now, so a changed drawing needs the generator run again.
 */
using Client.Backend.Records;
using Client.CardTable.Art;
using Client.CardTable.Art.Painting;
using SkiaSharp;

namespace Client.Tests.CardTable.Art;

public sealed class CardArtTests
{
    /// <summary>
    /// The atlas has 13 columns and 4 rows. The jack of hearts, rank 11, lies in column 11 - 2 = 9
    /// and row 1, so its cell starts at 9/13 and 1/4; AtlasElement gives the same place as plain
    /// column and row.
    /// </summary>
    [Theory]
    [InlineData(2, CardSuit.Spades, 0, 0)]
    [InlineData(14, CardSuit.Spades, 12, 0)]
    [InlineData(11, CardSuit.Hearts, 9, 1)]
    [InlineData(10, CardSuit.Clubs, 8, 2)]
    [InlineData(14, CardSuit.Diamonds, 12, 3)]
    public void Atlas_cell_is_rank_minus_two_by_suit(int rank, CardSuit suit, int column, int row)
    {
        var cell = CardArt.AtlasCell(rank, suit);
        Assert.Equal(column / 13f, cell.X, 5);
        Assert.Equal(row / 4f, cell.Y, 5);
        Assert.Equal(1 / 13f, cell.Width, 5);
        Assert.Equal(1 / 4f, cell.Height, 5);
        Assert.Equal(new System.Numerics.Vector2(column, row), CardArt.AtlasElement(rank, suit));
    }

    /// <summary>
    /// Ranks 2 to 14 have a face; the cases sit just outside both ends, plus a valid rank with an
    /// unknown suit.
    /// </summary>
    [Theory]
    [InlineData(0, CardSuit.Spades)]
    [InlineData(1, CardSuit.Hearts)]
    [InlineData(15, CardSuit.Clubs)]
    [InlineData(5, CardSuit.Unknown)]
    public void Atlas_cell_refuses_what_is_not_a_face(int rank, CardSuit suit)
        => Assert.Throws<ArgumentOutOfRangeException>(() => CardArt.AtlasCell(rank, suit));

    /// <summary>
    /// Unlike AtlasCell, AtlasElement does no range check: 0 - 2 gives column -2, and callers get
    /// that value instead of an exception.
    /// </summary>
    [Fact]
    public void Rank_zero_points_two_columns_left_of_the_atlas()
        => Assert.Equal(new System.Numerics.Vector2(-2, 3), CardArt.AtlasElement(0, CardSuit.Diamonds));

    [Fact]
    public void Zibbet_frame_cell_is_variant_by_consumable_row()
    {
        // Column 3 of five, counted from 0, and the lower of two rows, which is the consumable
        // one.
        var cell = CardArt.ZibbetFrameCell(ZibbetVariant.MaliciousBlockProducer, consumable: true);
        Assert.Equal(new UvRect(3 / 5f, 0.5f, 1 / 5f, 0.5f), cell);
    }

    [Fact]
    public void Committed_pictures_are_what_the_generator_paints()
    {
        foreach (var (file, paint) in CardArtGenerator.Pictures())
        {
            string path = Runtime.Resources.Resources.FullPath(CardArtNames.Folder + "/" + file);
            Assert.True(File.Exists(path), $"{file} is not committed; run the generator");
            using var committed = SKBitmap.Decode(path);
            using var fresh = paint();
            // Compared first, because the loops below index both bitmaps by the fresh one's size.
            Assert.Equal((fresh.Width, fresh.Height), (committed.Width, committed.Height));
            // Antialiasing may differ by a step between CPUs; a changed drawing differs far more.
            int differing = 0;
            // Every second pixel in both directions is sampled, a quarter of the picture.
            for (int y = 0; y < fresh.Height; y += 2)
                for (int x = 0; x < fresh.Width; x += 2)
                    if (Distance(fresh.GetPixel(x, y), committed.GetPixel(x, y)) > 24) differing++;
            // Allows half a percent of the samples to differ: a 400 by 200 picture has 20000
            // samples, of which 100 may be off.
            Assert.True(differing <= fresh.Width * fresh.Height / 4 / 200, $"{file}: {differing} sampled pixels differ from a fresh painting");
        }
    }

    [Theory]
    [InlineData(CardSuit.Spades, false)]
    [InlineData(CardSuit.Hearts, true)]
    [InlineData(CardSuit.Clubs, false)]
    [InlineData(CardSuit.Diamonds, true)]
    public void Faces_carry_their_suit_colour_and_round_corners(CardSuit suit, bool red)
    {
        using var atlas = SKBitmap.Decode(Runtime.Resources.Resources.FullPath(CardArtNames.Folder + "/" + CardArtNames.PlayingCardAtlas));
        for (int rank = 2; rank <= 14; rank++)
        {
            var cell = CardArt.AtlasCell(rank, suit);
            // Rounded, because a float product can land just under a whole pixel and a plain cast
            // would then start one pixel early.
            int x0 = (int)MathF.Round(cell.X * atlas.Width), y0 = (int)MathF.Round(cell.Y * atlas.Height);
            int redPixels = 0, inkPixels = 0;
            // The top-left index: rank over suit.
            for (int y = y0 + 8; y < y0 + 60; y++)
                for (int x = x0 + 4; x < x0 + 32; x++)
                {
                    var c = atlas.GetPixel(x, y);
                    // The thresholds leave a gap between red and ink, so light paper pixels count
                    // as neither.
                    if (c.Red > 150 && c.Green < 80 && c.Blue < 90) redPixels++;
                    if (c.Red < 70 && c.Green < 70 && c.Blue < 70) inkPixels++;
                }
            // The scanned area is 28 by 52, or 1456 pixels. More than 100 must have the suit's
            // colour and none the other, so one stray pixel of the wrong colour fails the rank.
            Assert.True(red ? redPixels > 100 && inkPixels == 0 : inkPixels > 100 && redPixels == 0,
                $"rank {rank} of {suit}: {redPixels} red and {inkPixels} black index pixels");
            // The cell's very first pixel lies outside the rounded corner and must be transparent,
            // while the card's middle must be opaque.
            Assert.Equal(0, atlas.GetPixel(x0, y0).Alpha);
            Assert.Equal(255, atlas.GetPixel(x0 + CardArtLayout.CardWidth / 2, y0 + CardArtLayout.CardHeight / 2).Alpha);
        }
    }

    [Fact]
    public void Zibbet_frames_leave_the_picture_window_open()
    {
        using var frames = SKBitmap.Decode(Runtime.Resources.Resources.FullPath(CardArtNames.Folder + "/" + CardArtNames.ZibbetFrames));
        var window = CardArtLayout.ZibbetPictureWindow;
        foreach (var variant in Enum.GetValues<ZibbetVariant>())
            foreach (bool consumable in new[] { false, true })
            {
                var cell = CardArt.ZibbetFrameCell(variant, consumable);
                // The window is given in fractions of one frame, so it is scaled by the cell first
                // and by the picture afterwards.
                float cx = (cell.X + cell.Width * (window.X + window.Width / 2)) * frames.Width;
                float cy = (cell.Y + cell.Height * (window.Y + window.Height / 2)) * frames.Height;
                // A point on the frame below the window, nine tenths down the cell; for a
                // consumable that is 0.5 + 0.5 * 0.9 = 0.95 of the picture's height.
                float bx = (cell.X + cell.Width * 0.5f) * frames.Width, by = (cell.Y + cell.Height * 0.9f) * frames.Height;
                Assert.Equal(0, frames.GetPixel((int)cx, (int)cy).Alpha);
                Assert.Equal(255, frames.GetPixel((int)bx, (int)by).Alpha);
            }
    }

    /// <summary>
    /// The largest difference of a single channel, not the sum: channels off by 0, 30, 5 and 0 give
    /// 30, which is over the limit of 24 used above.
    /// </summary>
    private static int Distance(SKColor a, SKColor b)
        => Math.Max(Math.Max(Math.Abs(a.Red - b.Red), Math.Abs(a.Green - b.Green)), Math.Max(Math.Abs(a.Blue - b.Blue), Math.Abs(a.Alpha - b.Alpha)));
}
