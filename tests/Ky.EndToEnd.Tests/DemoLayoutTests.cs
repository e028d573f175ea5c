namespace Ky.EndToEnd.Tests;

/// <summary>
/// The demo's window at its default size, a small one and a tall one, read back from screenshots: the header at
/// the top, the status line at the bottom, the logo in the top-right corner and the whole map between them.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DemoLayoutTests(VirtualDisplay display, DemoLayoutTests.Folder folder) : IClassFixture<DemoLayoutTests.Folder>
{
    const int Margin = 20;

    // Lua's "main" greets with a floating alert over the map for about a second; the layout is read once it left.
    const string WelcomeGoneFrames = "120";

    /// <summary>One folder for the runs, so that the demo builds its content once.</summary>
    public sealed class Folder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("ky-demo-window-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    readonly string m_folder = folder.Path;

    static bool IsSea((byte R, byte G, byte B, byte A) p) => Math.Abs(p.R - 47) <= 6 && Math.Abs(p.G - 111) <= 6 && Math.Abs(p.B - 181) <= 6;

    internal static bool IsInk((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 200 && p.B > 200;

    // The logo's gold rim.
    static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G is > 150 and < 235 && p.B < 140;

    // The button's orange, in any of its states.
    internal static bool IsButton((byte R, byte G, byte B, byte A) p) => p.R > 160 && p.G is > 80 and < 150 && p.B < 80;

    internal static (int Left, int Top, int Right, int Bottom)? Box(Screenshot shot, Func<(byte, byte, byte, byte), bool> test, int x, int y, int width, int height)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (var row = y; row < y + height; row++)
        {
            for (var column = x; column < x + width; column++)
            {
                if (test(shot[column, row]))
                    (left, top, right, bottom) = (Math.Min(left, column), Math.Min(top, row), Math.Max(right, column), Math.Max(bottom, row));
            }
        }
        return right < 0 ? null : (left, top, right, bottom);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 400)]
    [InlineData(480, 900)]
    public void Every_part_keeps_its_place_and_the_whole_map_shows(int width, int height)
    {
        var file = Path.Combine(m_folder, $"demo-{width}x{height}.png");
        var run = ClientProcess.RunDemo(display.Name, "--out", Path.Combine(m_folder, "content"), "--data", Path.Combine(m_folder, "data"),
            "--size", $"{width}x{height}", "--frames", WelcomeGoneFrames, "--screenshot", file);

        Assert.True(run.ExitCode == 0, run.Error);
        var shot = new Screenshot(file);
        Assert.Equal((width, height), (shot.Width, shot.Height));

        // The map is framed by sea: its sea's box is the whole map, 24 × 16 cells, inside the window's margins.
        var map = Box(shot, p => IsSea(p), 0, 0, width, height) ?? throw new Xunit.Sdk.XunitException("no map in view");
        var (mapWidth, mapHeight) = (map.Right - map.Left + 1, map.Bottom - map.Top + 1);
        Assert.True(map.Left >= Margin - 1 && map.Right <= width - Margin && map.Top > 0 && map.Bottom < height - 1,
            $"the map {map} reaches the window's edge");
        Assert.InRange(mapWidth / (double)mapHeight, 1.45, 1.55);
        Assert.Null(Box(shot, p => IsInk(p), map.Left, map.Top, mapWidth, mapHeight));

        // The title starts at the top-left corner, the status line at the bottom-left one.
        Assert.NotNull(Box(shot, p => IsInk(p), Margin, 0, 100, Margin + 30));
        Assert.NotNull(Box(shot, p => IsInk(p), Margin, height - Margin - 30, 100, Margin + 30));

        // The logo's rim touches the margins of the top-right corner.
        var logo = Box(shot, p => IsGold(p), width / 2, 0, width / 2, height / 3) ?? throw new Xunit.Sdk.XunitException("no logo in the top-right corner");
        Assert.InRange(width - 1 - logo.Right, Margin - 4, Margin + 4);
        Assert.InRange(logo.Top, Margin - 4, Margin + 4);

        // The button sits in the bottom-right corner, in the status line's row below the map, and says it was not clicked.
        var button = Box(shot, p => IsButton(p), 0, 0, width, height) ?? throw new Xunit.Sdk.XunitException("no button in view");
        Assert.InRange(width - 1 - button.Right, Margin - 2, Margin + 2);
        Assert.InRange(height - 1 - button.Bottom, Margin * 0.6 - 2, Margin * 0.6 + 2);
        Assert.True(button.Top > map.Bottom, $"the button {button} reaches into the map {map}");
        Assert.Null(Box(shot, p => IsInk(p), button.Left - Margin / 2, button.Top, Margin / 2, button.Bottom - button.Top + 1));
        Assert.NotNull(Box(shot, p => IsInk(p), button.Left, button.Top, button.Right - button.Left + 1, button.Bottom - button.Top + 1));
    }
}
