using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Hosting;

namespace Ky.Engine.Rendering;

/// <summary>
/// Pictures of the screen as the backend drew it. A window backend answers with the frame's pixels; the headless
/// backend has no screen, so captures there log a warning and give nothing.
/// </summary>
public static class ScreenCapture
{
    static readonly List<string> s_pendingFiles = [];
    static bool s_warned;

    internal static IEngineBackend? Backend { get; set; }

    /// <summary>Writes a PNG of this frame to <paramref name="filename"/> once it has been drawn; folders are made as needed.</summary>
    public static void CaptureScreenshot(string filename)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filename);
        EngineThread.Check(nameof(CaptureScreenshot));
        s_pendingFiles.Add(Path.GetFullPath(filename));
    }

    /// <summary>
    /// The screen's pixels as a new texture: those of this frame when called after its rendering (from an
    /// end-of-frame task), else those of the frame before. Null without a screen.
    /// </summary>
    public static Texture2D? CaptureScreenshotAsTexture()
    {
        EngineThread.Check(nameof(CaptureScreenshotAsTexture));
        var texture = Backend?.CaptureScreen();
        if (texture is null)
            WarnNoScreen();
        return texture;
    }

    /// <summary>Writes the screenshots asked for this frame; the frame loop calls it right after rendering.</summary>
    internal static void WritePending()
    {
        if (s_pendingFiles.Count == 0)
            return;
        var texture = Backend?.CaptureScreen();
        try
        {
            if (texture is null)
            {
                WarnNoScreen();
                return;
            }
            var png = texture.EncodeToPNG();
            foreach (var file in s_pendingFiles)
            {
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                    File.WriteAllBytes(file, png);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"The screenshot could not be written to {file}: {e.Message}");
                }
            }
        }
        finally
        {
            s_pendingFiles.Clear();
            Object.DestroyImmediate(texture);
        }
    }

    internal static void Reset()
    {
        s_pendingFiles.Clear();
        s_warned = false;
    }

    static void WarnNoScreen()
    {
        if (s_warned)
            return;
        s_warned = true;
        Log.Warning("There is no screen to capture: this backend draws nothing.");
    }
}
