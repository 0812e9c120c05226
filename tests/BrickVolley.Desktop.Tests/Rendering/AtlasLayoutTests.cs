/*
 * Checks the parts that build the atlas page in plain memory, with no renderer involved.
 * AtlasPixels is tested by drawing a disc or copying a picture into a small page and reading
 * texels back, ShelfPacker by placing rectangles and comparing their positions, and ImageSize by
 * reading hand-made file headers. The tests share no state, and the random one uses a fixed seed,
 * so a failure can be repeated.
 */
using BrickVolley.Engine.Raylib.Rendering;

namespace BrickVolley.Desktop.Tests.Rendering;

/// <summary>The atlas page as built on the CPU: packing, disc coverage, edge margins and picture sizes. Needs no window.</summary>
public sealed class AtlasLayoutTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(16)]
    [InlineData(63)]
    [InlineData(128)]
    public void A_disc_covers_its_area_round_and_keeps_a_clear_border(int diameter)
    {
        var cell = AtlasPixels.DiscCell(diameter);
        // Four spare texels on each side leave room for the margin of 2 around the cell, which
        // starts at (4, 4).
        var pixels = new AtlasPixels(cell + 8, cell + 8);
        pixels.Disc(4, 4, diameter, margin: 2);

        var area = 0.0;
        for (var y = 0; y < cell; y++)
        {
            for (var x = 0; x < cell; x++)
            {
                var (r, g, b, a) = pixels[4 + x, 4 + y];
                // Colour must be white even where alpha is 0, because filtering mixes neighbouring
                // texels and a dark one would tint the rim.
                Assert.Equal((255, 255, 255), (r, g, b));
                area += a / 255.0;

                // Mirror images across both axes: the disc sits centred in its cell.
                Assert.Equal(a, pixels[4 + cell - 1 - x, 4 + y].A);
                Assert.Equal(a, pixels[4 + x, 4 + cell - 1 - y].A);
                if (x == 0 || y == 0 || x == cell - 1 || y == cell - 1)
                {
                    Assert.Equal(0, a);
                }
            }
        }

        var expected = Math.PI * diameter * diameter / 4;
        // One per cent, but at least 0.1: diameter 1 has an area of 0.785 and gets the fixed 0.1,
        // while diameter 128 has 12,868 and may be off by about 129.
        Assert.InRange(area, expected - Math.Max(0.1, expected * 0.01), expected + Math.Max(0.1, expected * 0.01));
        // If the centre falls on a corner between texels, the far corner of a middle texel is 1.41
        // away. A radius of 1.5 covers that, a radius of 1 does not, so smaller discs need not
        // have a full texel.
        if (diameter >= 3)
        {
            Assert.Equal(255, pixels[4 + (cell / 2), 4 + (cell / 2)].A);
        }

        // Along a row through the middle alpha only rises to the centre: an even ramp, no holes.
        for (var x = 1; x <= cell / 2; x++)
        {
            // Only the left half is walked; the mirror check above extends the result to the right
            // half.
            Assert.True(pixels[4 + x, 4 + (cell / 2)].A >= pixels[4 + x - 1, 4 + (cell / 2)].A);
        }
    }

    [Fact]
    public void A_picture_margin_repeats_its_edge_texels_and_stops_there()
    {
        // A 3x2 picture whose every texel differs, placed at (4, 4) with a margin of 2.
        var picture = new byte[3 * 2 * 4];
        for (var i = 0; i < 6; i++)
        {
            (picture[i * 4], picture[(i * 4) + 1], picture[(i * 4) + 2], picture[(i * 4) + 3]) = ((byte)(10 * (i + 1)), (byte)i, 200, (byte)(100 + i));
        }

        var pixels = new AtlasPixels(12, 12);
        pixels.Blit(picture, 3, 2, 4, 4, margin: 2);

        (byte, byte, byte, byte) Source(int x, int y) => (picture[((y * 3) + x) * 4], picture[(((y * 3) + x) * 4) + 1], picture[(((y * 3) + x) * 4) + 2], picture[(((y * 3) + x) * 4) + 3]);
        // The picture plus its margin covers x from 2 to 8 and y from 2 to 7. Texel (2, 2) clamps
        // to source (0, 0), and (8, 7) clamps to source (2, 1).
        for (var y = 2; y < 8; y++)
        {
            for (var x = 2; x < 9; x++)
            {
                // What a texture of its own, clamped at its edges, would give at this texel.
                Assert.Equal(Source(Math.Clamp(x - 4, 0, 2), Math.Clamp(y - 4, 0, 1)), pixels[x, y]);
            }
        }

        // Points one texel outside the margin, on the four sides and at two corners, must still
        // hold the page's initial transparent white.
        foreach (var (x, y) in new[] { (1, 4), (9, 5), (4, 1), (6, 8), (1, 1), (9, 8) })
        {
            Assert.Equal((255, 255, 255, 0), ((int)pixels[x, y].R, (int)pixels[x, y].G, (int)pixels[x, y].B, (int)pixels[x, y].A));
        }
    }

    [Fact]
    public void Packed_rectangles_never_overlap_and_stay_on_the_page()
    {
        var packer = new ShelfPacker(256, 256);
        var placed = new List<(int X, int Y, int W, int H)>();
        var random = new Random(3);
        var refused = 0;
        for (var i = 0; i < 400; i++)
        {
            // Sides run from 1 to 89 and average 45, so 400 rectangles need roughly 810,000 texels
            // where the page has 65,536. Refusals are therefore expected.
            var (w, h) = (random.Next(1, 90), random.Next(1, 90));
            if (packer.TryPlace(w, h, out var x, out var y))
            {
                Assert.InRange(x, 0, 256 - w);
                Assert.InRange(y, 0, 256 - h);
                foreach (var other in placed)
                {
                    // Two rectangles are apart if one ends at or before the other's start on
                    // either axis; touching edges are allowed.
                    var apart = x >= other.X + other.W || other.X >= x + w || y >= other.Y + other.H || other.Y >= y + h;
                    Assert.True(apart, $"({x},{y},{w},{h}) overlaps {other}");
                }

                placed.Add((x, y, w, h));
            }
            else
            {
                refused++;
            }
        }

        Assert.True(refused > 0, "400 random rectangles should not all fit on a 256x256 page");
        Assert.InRange(packer.UsedHeight, 1, 256);
        Assert.False(packer.TryPlace(257, 1, out _, out _));
    }

    [Fact]
    public void A_later_small_rectangle_fills_the_gap_beside_an_earlier_tall_one()
    {
        var packer = new ShelfPacker(100, 1000);
        Assert.True(packer.TryPlace(60, 80, out _, out _));
        // 60 + 70 exceeds the width of 100, so this one opens a second shelf below the first, at y
        // = 80.
        Assert.True(packer.TryPlace(70, 30, out var x, out var y));
        Assert.Equal((0, 80), (x, y));

        // 40 columns are left beside the tall one: a short entry goes there rather than on a new shelf.
        Assert.True(packer.TryPlace(40, 20, out x, out y));
        Assert.Equal((60, 0), (x, y));

        // Where two shelves have room, the less tall one takes it.
        Assert.True(packer.TryPlace(30, 20, out x, out y));
        // The first shelf is now full at 60 + 40 = 100 columns, and the second has exactly 30 left
        // after its 70.
        Assert.Equal((70, 80), (x, y));
        // The two shelves are 80 and 30 high; the later entries fitted into them and added
        // nothing.
        Assert.Equal(110, packer.UsedHeight);
    }

    [Theory]
    [InlineData("png", 300, 17, true)]
    [InlineData("qoi", 4, 512, true)]
    [InlineData("png-zero", 0, 0, false)]
    [InlineData("truncated", 0, 0, false)]
    [InlineData("text", 0, 0, false)]
    public void A_picture_size_is_read_from_its_header_and_a_file_that_is_no_picture_is_refused(string kind, int width, int height, bool readable)
    {
        // Both formats store width and height with the highest byte first: 300 becomes 0, 0, 1,
        // 44.
        static byte[] BigEndian(uint value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];
        // The PNG signature and the start of the IHDR chunk, 16 bytes in all, after which width
        // and height follow. The truncated case ends right here.
        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
        var file = kind switch
        {
            "png" => [.. png, .. BigEndian(300), .. BigEndian(17), 8, 6, 0, 0, 0],
            "qoi" => [(byte)'q', (byte)'o', (byte)'i', (byte)'f', .. BigEndian(4), .. BigEndian(512), 4, 0],
            "png-zero" => [.. png, .. BigEndian(0), .. BigEndian(17), 8, 6, 0, 0, 0],
            "truncated" => png,
            _ => "not a picture at all"u8.ToArray(),
        };

        Assert.Equal(readable, ImageSize.TryRead(file, kind == "qoi" ? ".qoi" : ".png", out var w, out var h));
        // A refused file must report 0 by 0, even for png-zero, whose header does carry a height
        // of 17.
        Assert.Equal((width, height), (w, h));
    }
}
