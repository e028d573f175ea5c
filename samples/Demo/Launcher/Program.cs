using System.Net.Sockets;
using Ky.ContentBuilder;
using Ky.Demo;
using Ky.Desktop;
using Ky.DevServer;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.LuaBridge;
using Ky.Resources;

// The demo builds its content, then opens it in a window (the world map, the logo, labels in the
// start-up languages). With --headless, or where there is no display, it runs the engine headless
// instead: it opens the bundles, loads the start scene, steps a small scene frame by frame on the
// headless clock, and prints what happened.
if (!CommandLine.TryRead(args, DemoOptions.Usage, DemoOptions.Parse, Console.Out, Console.Error, out var options, out var exitCode))
    return exitCode;

var window = !options.Headless && DesktopDisplay.IsAvailable;
if (options.Screenshot is not null && !window)
{
    Console.Error.WriteLine("There is no display for the window that --screenshot captures; run the demo under xvfb-run -a, or leave --screenshot out.");
    return 1;
}
if (options.DataFolder is { } data && !CanMakeFolder(data))
    return 1;
var output = Path.GetFullPath(options.OutputFolder ?? Path.Combine(Path.GetTempPath(), "ky-demo-content"));
var package = options.ContentFolder is { } given ? Path.GetFullPath(given) : BuildContent(output, options.ContentServer ?? "http://127.0.0.1:8080");
if (package is null || (options.ContentServer is { } named && !PointAt(package, named)))
    return 1;
var dataFolder = Path.GetFullPath(options.DataFolder ?? DefaultDataFolder());
if (options.Fresh && !Clear(dataFolder))
    return 1;
var settings = new ApplicationSettings { ContentPath = package, PersistentDataPath = dataFolder, ProductName = "Ky Demo", Identifier = "com.ky.demo" };
// The window starts as a released game does, against the development server; a given package has no server tree.
var ownServer = window && options.ContentFolder is null && options.ContentServer is null;
await using var contentServer = ownServer ? await StartContentServer() : null;
if (ownServer && contentServer is null)
    return 1;
// The game server starts on a worker while the window opens; the window waits for it once open.
var startingGameServer = Task.Run(() => StartGameServer(options.GamePort));
try
{
    if (window)
        return RunWindow();
    if (await startingGameServer is not { } gameServer)
        return 1;
    if (!options.Headless)
        Console.WriteLine("No display is set, so the demo runs headless (pass --headless to choose that; run under xvfb-run -a to see the window's frames).");
    return RunHeadless(gameServer);
}
catch (PackageContentException e)
{
    foreach (var problem in e.Problems)
        Console.Error.WriteLine(problem);
    return 1;
}
finally
{
    if (await startingGameServer is { } started)
        await started.DisposeAsync();
}

// The demo game server on 127.0.0.1, which the demo's Lua joins; null when the port cannot be taken (the reason is written).
static GameServer? StartGameServer(int port)
{
    try
    {
        var server = GameServer.Start(new GameServerOptions { Port = port }, TextWriter.Null);
        Console.WriteLine($"The demo game server listens on 127.0.0.1:{server.Port}.");
        return server;
    }
    catch (SocketException e)
    {
        Console.Error.WriteLine($"The demo game server cannot listen on 127.0.0.1:{port}: {e.Message}");
        return null;
    }
}

// The package folder built from the demo's sources; null when it could not be built (the reason is written).
static string? BuildContent(string output, string assetRoot)
{
    try
    {
        var source = DemoContent.FindSource();
        var built = new ContentBuilder(DemoUpdateServer.Options(source, output, assetRoot)).Build();
        Console.WriteLine($"Demo content built from {source}: {built.BundlesBuilt} bundles built, {built.BundlesReused} unchanged.");
        return built.PackageFolder;
    }
    catch (ContentBuildException e)
    {
        Console.Error.WriteLine($"The demo content has problems:{Environment.NewLine}{e.Message}");
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"The demo content cannot be built into {output}: {e.Message}");
    }
    return null;
}

// The development server over the built tree, or null (the reason is written).
async Task<ContentServer?> StartContentServer()
{
    try
    {
        var server = await DemoUpdateServer.StartAsync(DemoContent.FindSource(), output, package, TextWriter.Null);
        Console.WriteLine($"The demo content server listens on {server.BaseUrl} (content version {DemoUpdateServer.ServerVersion}, signed with the demo's development key).");
        return server;
    }
    catch (Exception e) when (e is ContentBuildException or IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"The demo content server cannot start: {e.Message}");
        return null;
    }
}

// Whether the package's developer configuration now names the content server (the reason is written when not).
static bool PointAt(string package, string url)
{
    try
    {
        DemoUpdateServer.PointAt(package, url);
        return true;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"The package's developer configuration cannot name {url}: {e.Message}");
        return false;
    }
}

// The user's data folder for the demo, where the engine puts it when none is given.
static string DefaultDataFolder()
{
    var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
    return Path.Combine(local.Length > 0 ? local : Path.GetTempPath(), "Ky", "com.ky.demo");
}

static bool Clear(string folder)
{
    try
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        Console.WriteLine($"Cleared the demo's data folder {folder}.");
        return true;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"The data folder {folder} cannot be cleared: {e.Message}");
        return false;
    }
}

static bool CanMakeFolder(string folder)
{
    try
    {
        Directory.CreateDirectory(folder);
        return true;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"The data folder {Path.GetFullPath(folder)} cannot be made: {e.Message}");
        return false;
    }
}

// The Lua joins the game server, and the frames run (on real time, since the server answers on it) until it heard
// the server's clock, or for as long as the server may take to tick.
static void JoinGameServer(HeadlessHost host, GameServer gameServer)
{
    DemoLua.JoinGameServer(gameServer.Port);
    var clock = System.Diagnostics.Stopwatch.StartNew();
    var patience = gameServer.Options.TickInterval * 3;
    // Each frame lasts the real time since the last one: the client's connect time-out counts frame time, which
    // must not run ahead of the loopback connect it waits for.
    var last = TimeSpan.Zero;
    while (!DemoLua.HeardTick() && clock.Elapsed < patience)
    {
        var now = clock.Elapsed;
        host.Step((float)(now - last).TotalSeconds);
        last = now;
    }
    if (!DemoLua.HeardTick())
        Console.WriteLine($"  the demo game server's clock did not tick within {patience.TotalSeconds} s");
}

int RunWindow()
{
    var failure = "the window was closed before the last frame";
    if (!DemoWindow.Run(settings, options.View, options.Width, options.Height, options.Frames ?? 0, options.Screenshot, GameServerPort, contentServer is not null || options.ContentServer is not null, reason => failure = reason))
        return 1;
    if (options.Screenshot is null || failure is null)
        return 0;
    Console.Error.WriteLine($"The screenshot could not be written to {Path.GetFullPath(options.Screenshot)}: {failure}");
    return 1;
}

// The game server's port once it listens; null when it could not (the reason is written).
int? GameServerPort()
{
    if (startingGameServer.Wait(TimeSpan.FromSeconds(30)))
        return startingGameServer.Result?.Port;
    Console.Error.WriteLine("The demo game server did not start within 30 s.");
    return null;
}

int RunHeadless(GameServer gameServer)
{
    Log.ConsoleLevel = LogLevel.Warning;
    using var host = new HeadlessHost(settings);
    var content = DemoContent.Open(Application.contentPath, () => host.Step());
    var said = new List<string>();
    if (!DemoLua.Start(() => host.Step(), said.Add))
        return 1;
    KyLuaManager.Instance!.Runtime!.PrintHandler = line => Console.WriteLine($"  Lua: {line}");
    JoinGameServer(host, gameServer);
    var launches = StoredSettings.GetInt("demo.launches") + 1;
    StoredSettings.SetInt("demo.launches", launches);
    var saved = StoredSettings.Save();

    Console.WriteLine($"  Lua ran \"{KyLuaManager.MainScript}\" from {KyLuaManager.LuaBundleName} through the bridge: {string.Join(" / ", said)}");
    Console.WriteLine($"  the resource facade opened {DemoContent.OpenBundles.Count} bundles: {string.Join(", ", DemoContent.OpenBundles.Select(DemoContent.DescribeBundle))}");
    SceneManager.LoadScene(DemoContent.StartScene);
    host.Step();
    Console.WriteLine($"  built-in scene '{SceneManager.GetActiveScene().name}': {DemoContent.DescribeStartScene()}");
    Console.WriteLine($"  bootstrap template instantiated: {content.InstantiateBootstrap()}");
    Console.WriteLine($"  world map template instantiated: {content.InstantiateWorldMap()}");
    Console.WriteLine($"  menu template instantiated: {DemoContent.InstantiateMenu()}");
    Console.WriteLine($"  dungeon drawn as tile maps: {content.DrawDungeon()}");
    Console.WriteLine($"  menu template pooled: {DemoContent.PoolMenu()}");

    // The start scene's frame is not the small scene's: count and time only what the small scene ran.
    SceneManager.RegisterScene("playground", DemoScene.Build);
    SceneManager.LoadScene("playground");
    var framesBefore = host.FramesRun;
    var timeBefore = Time.time;
    host.Step(options.Frames ?? DemoOptions.DefaultHeadlessFrames, HeadlessHost.DefaultDelta);

    var report = GameObject.Find("/Director")!.GetComponent<Director>()!;
    Console.WriteLine($"Ky headless session: scene '{SceneManager.GetActiveScene().name}', {host.FramesRun - framesBefore} frames, {Time.time - timeBefore:F2} s of game time.");
    Console.WriteLine($"  sparks spawned {report.Spawned}, burnt out {report.BurntOut}, alive {report.Alive}");
    Console.WriteLine($"  spinner turned to {GameObject.Find("/Spinner")!.transform.eulerAngles.y:F1} degrees; orbiter at {GameObject.Find("/Spinner/Orbiter")!.transform.position}");
    var settingsFile = Path.Combine(Application.persistentDataPath, "settings.json");
    Console.WriteLine(saved
        ? $"  fixed steps {report.FixedSteps}; launches recorded in {settingsFile}: {launches}"
        : $"  fixed steps {report.FixedSteps}; this launch ({launches}) could not be saved to {settingsFile}, so it is not recorded");
    return saved ? 0 : 1;
}
