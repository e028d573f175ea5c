using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Hosting;

namespace Ky.Engine.Rendering;

/// <summary>
/// Pictures of the screen as the backend drew it, through the running backend's <see cref="IScreenCapture"/>. A window
/// backend answers with the frame's pixels; the headless backend has no screen, so captures there log a warning and
/// give nothing.
/// </summary>
public static class ScreenCapture
{
    const string NoScreen = "There is no screen to capture: this backend draws nothing.";

    // A null callback: the outcome goes to the log.
    static readonly List<(string File, Action<string?>? Written)> s_pending = [];
    static bool s_warned;

    /// <summary>
    /// Writes a PNG of this frame to <paramref name="filename"/> once it has been drawn; folders are made as needed.
    /// A failure is logged as an error; a file is never left half written.
    /// </summary>
    public static void CaptureScreenshot(string filename) => Enqueue(filename, null);

    /// <summary>
    /// Writes a PNG of this frame to <paramref name="filename"/> as <see cref="CaptureScreenshot(string)"/> does, and
    /// once the frame is drawn calls <paramref name="written"/> with null when the file is written, or with why it
    /// could not be (nothing is logged then). If the session ends before the frame is drawn it is never called.
    /// </summary>
    public static void CaptureScreenshot(string filename, Action<string?> written)
    {
        ArgumentNullException.ThrowIfNull(written);
        Enqueue(filename, written);
    }

    /// <summary>
    /// The screen's pixels as a new texture: those of this frame when called after its rendering (from an
    /// end-of-frame task), else those of the frame before. Null without a screen.
    /// </summary>
    public static Texture2D? CaptureScreenshotAsTexture()
    {
        EngineThread.Check(nameof(CaptureScreenshotAsTexture));
        var texture = RunningScreen()?.CaptureScreen();
        if (texture is null)
            WarnNoScreen();
        return texture;
    }

    /// <summary>Writes the screenshots asked for this frame; the frame loop calls it right after rendering.</summary>
    internal static void WritePending(PlatformServices services)
    {
        if (s_pending.Count == 0)
            return;
        var requests = s_pending.ToArray();
        s_pending.Clear();
        var texture = services.TryGet<IScreenCapture>(out var screen) ? screen.CaptureScreen() : null;
        try
        {
            var png = texture?.EncodeToPNG();
            foreach (var (file, written) in requests)
            {
                var failure = png is null ? NoScreen : Write(file, png);
                if (written is not null)
                    written(failure);
                else if (png is null)
                    WarnNoScreen();
                else if (failure is not null)
                    Log.Error($"The screenshot could not be written to {file}: {failure}");
            }
        }
        finally
        {
            Object.DestroyImmediate(texture);
        }
    }

    internal static void Reset()
    {
        s_pending.Clear();
        s_warned = false;
    }

    static IScreenCapture? RunningScreen() =>
        EngineHost.Current is { } host && host.Backend.Services.TryGet<IScreenCapture>(out var screen) ? screen : null;

    static void Enqueue(string filename, Action<string?>? written)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filename);
        EngineThread.Check(nameof(CaptureScreenshot));
        s_pending.Add((Path.GetFullPath(filename), written));
    }

    // Written beside the target and moved over it, so a failure leaves the old file or none, never part of one.
    static string? Write(string file, byte[] png)
    {
        var temporary = file + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(temporary, png);
            File.Move(temporary, file, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception deleteError) when (deleteError is IOException or UnauthorizedAccessException)
            {
                // Where the temporary file could not be made, there is nothing to delete.
            }
            return e.Message;
        }
    }

    static void WarnNoScreen()
    {
        if (s_warned)
            return;
        s_warned = true;
        Log.Warning(NoScreen);
    }
}
