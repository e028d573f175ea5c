using System.Globalization;
using Ky.Demo;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;

// Until the demo window exists, the demo runs the engine headless: it loads a small scene, steps it
// frame by frame on the headless clock, and prints what happened.
var frames = 600;
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--frames" && (!int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out frames) || frames < 1))
    {
        Console.Error.WriteLine("--frames takes a whole number of frames above 0.");
        return 2;
    }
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

Log.ConsoleLevel = LogLevel.Warning;
using (var host = new HeadlessHost(settings with { ProductName = "Ky Demo", Identifier = "com.ky.demo" }))
{
    var launches = StoredSettings.GetInt("demo.launches") + 1;
    StoredSettings.SetInt("demo.launches", launches);
    SceneManager.RegisterScene("start", DemoScene.Build);
    SceneManager.LoadScene("start");
    host.Step(frames, HeadlessHost.DefaultDelta);

    var report = GameObject.Find("/Director")!.GetComponent<Director>()!;
    Console.WriteLine($"Ky headless session: scene '{SceneManager.GetActiveScene().name}', {host.FramesRun} frames, {Time.time:F2} s of game time.");
    Console.WriteLine($"  sparks spawned {report.Spawned}, burnt out {report.BurntOut}, alive {report.Alive}");
    Console.WriteLine($"  spinner turned to {GameObject.Find("/Spinner")!.transform.eulerAngles.y:F1} degrees; orbiter at {GameObject.Find("/Spinner/Orbiter")!.transform.position}");
    Console.WriteLine($"  fixed steps {report.FixedSteps}; launches recorded in {Path.Combine(Application.persistentDataPath, "settings.json")}: {launches}");
}
return 0;
