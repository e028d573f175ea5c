using System.Globalization;
using Ky.ContentBuilder;
using Ky.Desktop;
using Ky.Demo;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;

// The demo builds its content, then opens it in a window (the world map, the logo, labels in the
// start-up languages). With --headless, or where there is no display, it runs the engine headless
// instead: it opens the bundles, loads the start scene, steps a small scene frame by frame on the
// headless clock, and prints what happened.
int? frameLimit = null;
string? output = null;
string? screenshot = null;
var (width, height) = (1280, 720);
var headless = args.Contains("--headless");
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--frames")
    {
        if (!int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var frames) || frames < 1)
        {
            Console.Error.WriteLine("--frames takes a whole number of frames above 0.");
            return 2;
        }
        frameLimit = frames;
    }
    if (args[i] == "--out")
        output = args[i + 1];
    if (args[i] == "--screenshot")
        screenshot = args[i + 1];
    if (args[i] == "--size")
    {
        var parts = args[i + 1].Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out width) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out height)
            || width is < 1 or > 16384 || height is < 1 or > 16384)
        {
            Console.Error.WriteLine("--size takes the window's WIDTHxHEIGHT in pixels, such as 1280x720.");
            return 2;
        }
    }
}
if (screenshot is not null && frameLimit is null)
{
    Console.Error.WriteLine("--screenshot writes the last frame, so it needs --frames N.");
    return 2;
}

ApplicationSettings settings;
try
{
    settings = ApplicationSettings.FromCommandLine(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

var source = DemoContent.FindSource();
output ??= Path.Combine(Path.GetTempPath(), "ky-demo-content");
BuildReport built;
try
{
    built = new ContentBuilder(new BuildOptions { Source = source, Output = output }).Build();
}
catch (ContentBuildException e)
{
    Console.Error.WriteLine($"The demo content has problems:{Environment.NewLine}{e.Message}");
    return 1;
}
Console.WriteLine($"Demo content built from {source}: {built.BundlesBuilt} bundles built, {built.BundlesReused} unchanged.");

settings = settings with { ContentPath = settings.ContentPath ?? built.PackageFolder, ProductName = "Ky Demo", Identifier = "com.ky.demo" };
if (!headless && DesktopDisplay.IsAvailable)
{
    DemoWindow.Run(settings, width, height, frameLimit ?? 0, screenshot);
    return 0;
}
if (!headless)
    Console.WriteLine("No display is set, so the demo runs headless (pass --headless to choose that; run under xvfb-run -a to see the window's frames).");

var headlessFrames = frameLimit ?? 600;
Log.ConsoleLevel = LogLevel.Warning;
using (var host = new HeadlessHost(settings))
{
    var launches = StoredSettings.GetInt("demo.launches") + 1;
    StoredSettings.SetInt("demo.launches", launches);

    var content = DemoContent.Open(Application.contentPath);
    Console.WriteLine($"  opened {content.Bundles.Count} bundles: {string.Join(", ", content.Bundles.Select(b => b.name))}");
    SceneManager.LoadScene("start");
    host.Step();
    Console.WriteLine($"  built-in scene '{SceneManager.GetActiveScene().name}': {content.DescribeStartScene()}");
    Console.WriteLine($"  bootstrap template instantiated: {content.InstantiateBootstrap()}");
    Console.WriteLine($"  world map template instantiated: {content.InstantiateWorldMap()}");

    SceneManager.RegisterScene("playground", DemoScene.Build);
    SceneManager.LoadScene("playground");
    host.Step(headlessFrames, HeadlessHost.DefaultDelta);

    var report = GameObject.Find("/Director")!.GetComponent<Director>()!;
    Console.WriteLine($"Ky headless session: scene '{SceneManager.GetActiveScene().name}', {host.FramesRun} frames, {Time.time:F2} s of game time.");
    Console.WriteLine($"  sparks spawned {report.Spawned}, burnt out {report.BurntOut}, alive {report.Alive}");
    Console.WriteLine($"  spinner turned to {GameObject.Find("/Spinner")!.transform.eulerAngles.y:F1} degrees; orbiter at {GameObject.Find("/Spinner/Orbiter")!.transform.position}");
    Console.WriteLine($"  fixed steps {report.FixedSteps}; launches recorded in {Path.Combine(Application.persistentDataPath, "settings.json")}: {launches}");
}
return 0;
