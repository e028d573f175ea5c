using Ky.Desktop;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;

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

    /// <summary>Answers the process exit code: 0 when the run ended normally, 1 when it could not start.</summary>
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
            error.WriteLine($"The content folder {content} does not exist; give the package content folder with --content DIR.");
            return 1;
        }
        Log.ConsoleLevel = options.LogLevel;
        var settings = new ApplicationSettings { ContentPath = content, PersistentDataPath = options.DataFolder };
        using var host = options.Headless
            ? new EngineHost(new HeadlessBackend { RecordsRenderList = options.DrawList is not null }, settings)
            : new DesktopHost(new DesktopOptions { Width = options.Width, Height = options.Height, Uncapped = options.Uncapped }, settings);
        if (options.Headless)
            Screen.SetResolution(options.Width, options.Height);
        Ky.Resources.PackageContent.OpenBundles(content);
        if (SceneManager.IsSceneRegistered(options.Scene))
            SceneManager.LoadScene(options.Scene);
        else
            Log.Warning($"The content has no scene '{options.Scene}'; the window stays empty.");
        if (options.Screenshot is { } file && options.Frames > 0)
        {
            if (options.Frames > 1)
                host.Run(options.Frames - 1);
            if (!host.IsQuitting)
            {
                ScreenCapture.CaptureScreenshot(file);
                host.Run(options.Frames);
            }
        }
        else
        {
            host.Run(options.Frames);
        }
        if (options.DrawList is { } drawList)
            DrawListFile.Write(host.Backend is DesktopBackend window ? window.RenderList : ((HeadlessBackend)host.Backend).RenderList, drawList);
        return 0;
    }
}
