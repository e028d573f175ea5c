/*
 * Checks ShelfPacker, which places rectangles in rows, or shelves, on a square page through
 * TryReserve. One test fills a page with random rectangles and compares the placed ones pair by
 * pair; the others check the choice of shelf and the largest size that fits.
 */
using Ky.Desktop.Text;

namespace Ky.Desktop.Tests.Text;

public sealed class ShelfPackerTests
{
    [Fact]
    public void RectanglesOfMixedSizesStayInsideThePageAndAPixelApartUntilItIsFull()
    {
        const int size = 256;
        var packer = new ShelfPacker(size);
        var random = new System.Random(7);
        var placed = new List<(int X, int Y, int Width, int Height)>();
        var refused = 0;

        for (var i = 0; i < 400; i++)
        {
            // The upper bound is exclusive, so sides run from 4 to 39. At some 21.5 on average,
            // 400 rectangles would need about 185,000 pixels, nearly three times the page's
            // 65,536, so some must be refused. The fixed seed keeps the sizes repeatable.
            var (width, height) = (random.Next(4, 40), random.Next(4, 40));
            if (packer.TryReserve(width, height, out var x, out var y))
                placed.Add((x, y, width, height));
            else
                refused++;
        }

        Assert.True(refused > 0, "the page never filled");
        Assert.True(placed.Sum(r => r.Width * r.Height) > size * size / 2, "less than half the page is used");
        foreach (var r in placed)
            Assert.True(r.X >= 1 && r.Y >= 1 && r.X + r.Width < size && r.Y + r.Height < size, $"{r} touches the page's edge");
        for (var i = 0; i < placed.Count; i++)
        {
            for (var j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                var apart = a.X + a.Width < b.X || b.X + b.Width < a.X || a.Y + a.Height < b.Y || b.Y + b.Height < a.Y;
                Assert.True(apart, $"{a} and {b} are not a pixel apart");
            }
        }
    }

    [Fact]
    public void ASmallRectangleGoesOnAShelfOfItsHeightNotOnAMuchTallerOne()
    {
        var packer = new ShelfPacker(256);

        Assert.True(packer.TryReserve(20, 100, out _, out var tallShelf));
        Assert.True(packer.TryReserve(20, 10, out _, out var lowShelf));
        Assert.True(packer.TryReserve(20, 9, out var x, out var y));
        Assert.True(packer.TryReserve(20, 80, out _, out var sharesTall));

        Assert.NotEqual(tallShelf, lowShelf);
        // The low shelf's first rectangle starts at 1 and is 20 wide, and a clear pixel follows,
        // so the next starts at 22.
        Assert.Equal((22, lowShelf), (x, y));
        Assert.Equal(tallShelf, sharesTall);
    }

    [Fact]
    public void ARectangleWiderOrTallerThanThePageIsRefused()
    {
        var packer = new ShelfPacker(64);

        // A clear pixel on each side leaves 62 of the 64, so 63 is already too much either way.
        Assert.False(packer.TryReserve(63, 10, out _, out _));
        Assert.False(packer.TryReserve(10, 63, out _, out _));
        Assert.True(packer.TryReserve(62, 62, out var x, out var y));
        Assert.Equal((1, 1), (x, y));
    }
}
