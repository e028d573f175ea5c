using Ky.Desktop;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Platform;
using Ky.Resources;

namespace Ky.App;

/// <summary>
/// Runs the client: a window (or the same loop without one), the package content's bundles opened, the start
/// scene loaded, frames run until the window closes, the game quits or the frame limit is reached.
/// </summary>
public static class ClientRunner
{
    public const string NoDisplayMessage =
        "There is no display to open the window on. Run the client on a desktop session or under a virtual display "
        + "(for example: xvfb-run -a Ky.App ...), or pass --headless to run it without a window.";

    /// <summary>
    /// Answers the process exit code: 0 when the run ended normally, 1 when it could not start (no display, content
    /// that cannot be opened, an unknown scene) or an output it was asked for could not be written. Each failure is
    /// one line on <paramref name="error"/>.
    /// </summary>
    public static int Run(AppOptions options, TextWriter error)
    {
        if (!options.Headless && !DesktopDisplay.IsAvailable)
        {
            error.WriteLine(NoDisplayMessage);
            return 1;
        }
        var content = Path.GetFullPath(options.ContentFolder ?? Path.Combine(AppContext.BaseDirectory, "content"));
        if (!Directory.Exists(content))
        {
            error.WriteLine($"The content folder {content} {(File.Exists(content) ? "is a file, not a folder" : "does not exist")}; give the package content folder with --content DIR.");
            return 1;
        }
        Log.ConsoleLevel = options.LogLevel;
        var settings = new ApplicationSettings { ContentPath = content, PersistentDataPath = options.DataFolder };
        using var host = options.Headless
            ? new EngineHost(new HeadlessBackend { RecordsRenderList = options.DrawList is not null }, settings)
            : new DesktopHost(new DesktopOptions { Width = options.Width, Height = options.Height, Uncapped = options.Uncapped }, settings);
        if (options.Headless)
            Screen.SetResolution(options.Width, options.Height);
        U8SDKInterface.DesktopMode = options.Sdk;
        try
        {
            PackageContent.OpenBundles(content);
        }
        catch (PackageContentException e)
        {
            foreach (var problem in e.Problems)
                error.WriteLine(problem);
            return 1;
        }
        if (!SceneManager.IsSceneRegistered(options.Scene))
        {
            error.WriteLine($"The content in {content} has no scene '{options.Scene}'; give one of its scenes with --scene NAME.");
            return 1;
        }
        SceneManager.LoadScene(options.Scene);
        var failures = new List<string>();
        if (options.Screenshot is { } screenshot)
            RunWithScreenshot(host, options.Frames, Path.GetFullPath(screenshot), failures);
        else
            host.Run(options.Frames);
        if (options.DrawList is { } drawList)
        {
            var list = host.Backend is DesktopBackend window ? window.RenderList : ((HeadlessBackend)host.Backend).RenderList;
            if (!DrawListFile.TryWrite(list, drawList, out var failure))
                failures.Add($"The draw list could not be written to {Path.GetFullPath(drawList)}: {failure}");
        }
        foreach (var failure in failures)
            error.WriteLine(failure);
        return failures.Count == 0 ? 0 : 1;
    }

    static void RunWithScreenshot(EngineHost host, int frames, string file, List<string> failures)
    {
        if (frames > 1)
            host.Run(frames - 1);
        var failure = "the game quit before the last frame";
        if (!host.IsQuitting)
        {
            ScreenCapture.CaptureScreenshot(file, reason => failure = reason);
            host.Run(frames);
        }
        if (failure is not null)
            failures.Add($"The screenshot could not be written to {file}: {failure}");
    }
}
