/*
 * Lays out rectangles in rows with one cursor (page, shelfX, shelfY) that never goes back, so
 * space left on an earlier shelf or page stays empty. Pack sorts the items, refuses oversized
 * ones, then places the rest in a single pass and records each page's size as that page closes. It
 * handles sizes and positions only and copies no pixels.
 */
namespace Ky.ContentBuilder;

/// <summary>
/// Packs pictures onto atlas pages with shelves: tallest first, so that each shelf wastes little height.
/// Placements are in pixels from the page's top-left corner; pages are as small as their content.
/// </summary>
public static class AtlasPacker
{
    public const int MaxPageSize = 2048;
    public const int Padding = 2;

    public sealed record Item(string Name, int Width, int Height);

    public sealed record Placement(string Name, int Page, int X, int Y, int Width, int Height);

    public sealed record Result(IReadOnlyList<Placement> Placements, IReadOnlyList<(int Width, int Height)> Pages);

    /// <exception cref="ContentBuildException">A picture larger than a page.</exception>
    public static Result Pack(IEnumerable<Item> items, int pageSize = MaxPageSize)
    {
        // The name breaks ties, so the same items given in another order get the same layout.
        var ordered = items.OrderByDescending(i => i.Height).ThenByDescending(i => i.Width).ThenBy(i => i.Name, StringComparer.Ordinal).ToList();
        var tooBig = ordered.Where(i => i.Width > pageSize || i.Height > pageSize).Select(i => $"{i.Name}: {i.Width} × {i.Height} pixels is larger than an atlas page ({pageSize} × {pageSize}); list it under \"textures\"").ToList();
        if (tooBig.Count > 0)
            throw new ContentBuildException(tooBig);

        var placements = new List<Placement>();
        var pages = new List<(int Width, int Height)>();
        int page = 0, shelfX = 0, shelfY = 0, shelfHeight = 0, usedWidth = 0;
        foreach (var item in ordered)
        {
            // On a 100-pixel page, 60 × 50 leaves shelfX at 62; a following 50 × 40 would reach
            // 112, so it goes to (0, 52) and the page ends as 60 × 92.
            if (shelfX > 0 && shelfX + item.Width > pageSize)
            {
                shelfY += shelfHeight + Padding;
                shelfX = 0;
                shelfHeight = 0;
            }
            if (shelfY + item.Height > pageSize)
            {
                // Reached only just after a new shelf began, since later items on a shelf are no
                // taller than its first. shelfY already includes the gap, so taking Padding off
                // gives the bottom of the last filled shelf.
                pages.Add((usedWidth, shelfY - Padding));
                page++;
                shelfX = shelfY = shelfHeight = usedWidth = 0;
            }
            placements.Add(new Placement(item.Name, page, shelfX, shelfY, item.Width, item.Height));
            shelfX += item.Width + Padding;
            shelfHeight = Math.Max(shelfHeight, item.Height);
            usedWidth = Math.Max(usedWidth, shelfX - Padding);
        }
        if (placements.Count > 0)
            pages.Add((usedWidth, shelfY + shelfHeight));
        return new Result(placements, pages);
    }
}
