/*
 * Draws each sprite in memory on a Canvas, layer over layer from back to front, and saves it as a
 * PNG below the bundles folder. The arguments and the folder are checked first, and a failed check
 * returns 2 before anything is written. Each picture function returns a new canvas and shares only
 * the colours set above it, which must be assigned before the calls at the end. Write then stores
 * the picture, with a border file beside it where a border is given.
 */
using Ky.Demo.Art;
using static Ky.Demo.Art.Shapes;

// Draws the demo's UI sprites into its content sources, with the 9-slice borders they are cut by. Run from the
// repository: dotnet run --project samples/Demo/Art. The pictures are committed; run it again after changing one.
const string Usage = "Usage: ky-demo-art [BUNDLES_FOLDER]  (default: samples/Demo/content/bundles, from the repository)";
if (args is ["--help"] or ["-h"])
{
    Console.WriteLine(Usage);
    return 0;
}
// A single argument that starts with a dash is refused here, so a mistyped option is not taken for
// a folder name.
if (args.Length > 1 || args is [['-', ..]])
{
    Console.Error.WriteLine($"ky-demo-art: unknown arguments: {string.Join(' ', args)}");
    Console.Error.WriteLine(Usage);
    return 2;
}
var content = args.Length > 0 ? args[0] : Path.Combine("samples", "Demo", "content", "bundles");
// The folder must exist already: Canvas.Save creates missing folders, so a wrong path would
// otherwise get a new tree of pictures.
if (!Directory.Exists(content))
{
    Console.Error.WriteLine($"ky-demo-art: {content} is not a folder; run it from the repository or give the bundles folder.");
    return 2;
}
var uibase = Path.Combine(content, "uibase.u3d");
var bootstrap = Path.Combine(content, "bootstrap", "bootstrap.u3d");

var gold = Rgba.Hex("#F5D27A");
var darkGold = Rgba.Hex("#B07C28");
var shadow = new Rgba(0f, 0f, 0f, 0.55f);

Canvas DialogPanel()
{
    var c = new Canvas(128, 128);
    // With a blur of 10 the shadow fades out 5 pixels outside its shape, so from the left edge at
    // 6 it reaches column 1. A larger blur needs a wider margin.
    c.PaintSoft(RoundedRect(6, 10, 116, 114, 24), shadow, 10);
    var body = RoundedRect(6, 4, 116, 114, 22);
    // The fill gets the pixel's y on the canvas, so the body's top is taken off first: y 4 gives
    // 0, y 61 gives 0.5 and y 118 gives 1.
    c.Paint(body, (_, y) => Rgba.Mix(Rgba.Hex("#3A4C82"), Rgba.Hex("#1A2343"), (y - 4) / 114f));
    c.Paint(RoundedRect(11, 9, 106, 34, 17), (_, y) => new Rgba(1f, 1f, 1f, 0.10f * (1f - (y - 9) / 34f)));
    c.Paint(Rim(body, 3.2f), (_, y) => Rgba.Mix(gold, darkGold, (y - 4) / 114f));
    c.Paint(Rim(RoundedRect(11, 9, 106, 104, 17), 1.2f), (_, _) => new Rgba(1f, 1f, 1f, 0.16f));
    return c;
}

Canvas Button(string top, string bottom, string lip, string outline)
{
    var c = new Canvas(96, 56);
    c.PaintSoft(RoundedRect(4, 10, 88, 44, 17), new Rgba(0f, 0f, 0f, 0.45f), 5);
    // The lip ends at y 50 and the face painted over it at y 44, which leaves 6 pixels of lip
    // showing below. The outline goes round both.
    c.Paint(RoundedRect(4, 6, 88, 44, 17), (_, _) => Rgba.Hex(lip));
    c.Paint(RoundedRect(4, 4, 88, 40, 17), (_, y) => Rgba.Mix(Rgba.Hex(top), Rgba.Hex(bottom), (y - 4) / 40f));
    c.Paint(RoundedRect(11, 7, 74, 15, 8), (_, y) => new Rgba(1f, 1f, 1f, 0.42f - 0.36f * (y - 7) / 15f));
    c.Paint(Rim(RoundedRect(4, 4, 88, 46, 17), 2f), (_, _) => Rgba.Hex(outline, 0.95f));
    return c;
}

Canvas CloseButton()
{
    var c = new Canvas(56, 56);
    c.PaintSoft(Circle(28, 31, 23), new Rgba(0f, 0f, 0f, 0.5f), 5);
    var face = Circle(28, 27, 22);
    c.Paint(face, (_, y) => Rgba.Mix(Rgba.Hex("#F07058"), Rgba.Hex("#B02E1C"), (y - 5) / 44f));
    c.Paint(Rim(face, 2.6f), (_, _) => Rgba.Hex("#FFE6AE"));
    c.Paint(Union(Segment(20, 19, 36, 35, 3.2f), Segment(36, 19, 20, 35, 3.2f)), (_, _) => new Rgba(1f, 1f, 1f));
    return c;
}

Canvas Spinner()
{
    var c = new Canvas(80, 80);
    for (var i = 0; i < 12; i++)
    {
        // Dot 0 stands at the top, (40, 12), and the angle falls by 30 degrees a dot, so dot 3 is
        // at the right, (68, 40). The sine is subtracted because y grows downwards.
        var angle = MathF.PI / 2f - i * MathF.PI / 6f;
        var (x, y) = (40f + 28f * MathF.Cos(angle), 40f - 28f * MathF.Sin(angle));
        // Opacity falls clockwise from 1 to 1/12, so the last dot is still faintly visible.
        var alpha = 1f - i / 12f;
        c.Paint(Circle(x, y, 5.6f), (_, _) => Rgba.Mix(gold, new Rgba(1f, 1f, 1f), 0.35f) with { A = alpha });
    }
    return c;
}

Canvas TooltipPanel()
{
    var c = new Canvas(64, 64);
    c.PaintSoft(RoundedRect(4, 7, 56, 55, 14), new Rgba(0f, 0f, 0f, 0.5f), 6);
    var body = RoundedRect(4, 3, 56, 56, 14);
    c.Paint(body, (_, y) => Rgba.Mix(Rgba.Hex("#232D48", 0.96f), Rgba.Hex("#131929", 0.96f), (y - 3) / 56f));
    c.Paint(Rim(body, 1.6f), (_, _) => Rgba.Hex("#A9B9DE", 0.75f));
    return c;
}

Canvas AlertPill()
{
    var c = new Canvas(112, 60);
    // The radius is half the height of 52, which makes both ends half circles.
    var body = RoundedRect(4, 4, 104, 52, 26);
    c.Paint(body, (_, y) => Rgba.Mix(new Rgba(0.05f, 0.06f, 0.10f, 0.86f), new Rgba(0f, 0f, 0f, 0.86f), (y - 4) / 52f));
    c.Paint(Rim(body, 1.6f), (_, _) => gold with { A = 0.85f });
    return c;
}

Canvas Divider()
{
    var c = new Canvas(128, 6);
    // The sine fades the line out at both ends and peaks at 0.9 in the middle, x 64.
    c.Paint(RoundedRect(0, 2, 128, 2, 1), (x, _) => gold with { A = 0.9f * MathF.Sin(MathF.PI * x / 128f) });
    return c;
}

// The loading screen's backdrop: a dusk sky over two ranges of hills. It is stretched over the whole screen, in
// any shape, so it holds nothing round; the moon and the stars are a picture of their own that keeps its shape.
Canvas LoadingBackground()
{
    var c = new Canvas(320, 180);
    // A constant distance of -1 gives full coverage everywhere. The power holds the upper colour
    // longer: halfway down, the mix is only about 0.33.
    c.Paint((_, _) => -1f, (_, y) => Rgba.Mix(Rgba.Hex("#1B2450"), Rgba.Hex("#D9835A"), MathF.Pow(y / 180f, 1.6f)));
    // Ridge height minus y is negative below the ridge, so everything under the curve is filled.
    // This ridge stays between y 95 and 141; the nearer one is painted after it, to cover its
    // foot.
    c.Paint((x, y) => 118f + 14f * MathF.Sin(x / 37f) + 9f * MathF.Sin(x / 13f + 1f) - y, (_, y) => Rgba.Mix(Rgba.Hex("#3A3568"), Rgba.Hex("#24224A"), (y - 100f) / 80f));
    c.Paint((x, y) => 142f + 10f * MathF.Sin(x / 29f + 2f) + 5f * MathF.Sin(x / 9f) - y, (_, y) => Rgba.Mix(Rgba.Hex("#1A1834"), Rgba.Hex("#0D0C1C"), (y - 130f) / 50f));
    return c;
}

Canvas MoonAndStars()
{
    var c = new Canvas(192, 192);
    c.PaintSoft(Circle(120, 72, 30), Rgba.Hex("#FFE9B8", 0.35f), 22);
    c.Paint(Circle(120, 72, 26), (_, _) => Rgba.Hex("#FFF1CF"));
    c.Paint(Circle(110, 64, 5), (_, _) => Rgba.Hex("#F1DDB0"));
    c.Paint(Circle(131, 82, 3.5f), (_, _) => Rgba.Hex("#F1DDB0"));
    // The fixed seed repeats the same sequence of draws on each run.
    var stars = new System.Random(7);
    for (var i = 0; i < 18; i++)
    {
        var (x, y) = (stars.Next(6, 186), stars.Next(6, 186));
        // The radius is drawn once a star, but the fill runs for each covered pixel and draws a
        // new opacity there. A change to one star's size therefore shifts the numbers that all
        // later stars get.
        c.Paint(Circle(x, y, 1.1f + (float)stars.NextDouble()), (_, _) => new Rgba(1f, 1f, 1f, 0.45f + 0.5f * (float)stars.NextDouble()));
    }
    return c;
}

Canvas BarFrame()
{
    var c = new Canvas(64, 32);
    var body = RoundedRect(2, 2, 60, 28, 14);
    c.Paint(body, (_, _) => new Rgba(0.04f, 0.05f, 0.10f, 0.85f));
    c.Paint(Rim(body, 2f), (_, y) => Rgba.Mix(gold, darkGold, (y - 2) / 28f));
    return c;
}

Canvas BarFill()
{
    var c = new Canvas(256, 20);
    var body = RoundedRect(1, 1, 254, 18, 9);
    c.Paint(body, (_, y) => Rgba.Mix(Rgba.Hex("#FFE08A"), Rgba.Hex("#E0962E"), (y - 1) / 18f));
    c.Paint(RoundedRect(6, 3, 244, 6, 3), (_, _) => new Rgba(1f, 1f, 1f, 0.35f));
    return c;
}

void Write(string folder, string name, Canvas picture, int? border)
{
    // Saving comes first because it creates the folder that the border file is written into.
    picture.Save(Path.Combine(folder, name + ".png"));
    // One width serves all four sides. Without a border no file is written, and one left from an
    // earlier run stays.
    if (border is { } b)
        File.WriteAllText(Path.Combine(folder, name + ".sprite.json"), $"{{\n  \"border\": [{b}, {b}, {b}, {b}]\n}}\n");
    Console.WriteLine($"{Path.Combine(folder, name)}.png {picture.Width}x{picture.Height}{(border is { } s ? $", border {s}" : "")}");
}

foreach (var folder in new[] { uibase, bootstrap })
{
    Write(folder, "dialog_panel", DialogPanel(), 44);
    // Twice the border must stay below the shorter side: 24 leaves a middle of 48 by 8 pixels in
    // this 96 by 56 picture.
    Write(folder, "button_ok", Button("#7FE486", "#2F9E43", "#1C6629", "#123D19"), 24);
    Write(folder, "button_cancel", Button("#FF9272", "#D4432E", "#8A2819", "#561409"), 24);
}
Write(bootstrap, "loading_background", LoadingBackground(), null);
Write(bootstrap, "moon", MoonAndStars(), null);
Write(bootstrap, "bar_frame", BarFrame(), 14);
Write(bootstrap, "bar_fill", BarFill(), null);
Write(uibase, "button_close", CloseButton(), null);
Write(uibase, "spinner", Spinner(), null);
Write(uibase, "tooltip_panel", TooltipPanel(), 22);
Write(uibase, "alert_pill", AlertPill(), 28);
Write(uibase, "divider", Divider(), null);
return 0;
