using Ky.Engine.Assets;

namespace Ky.Engine.Rendering;

/// <summary>
/// The screen's pixels as the backend drew them: the platform service behind <see cref="ScreenCapture"/>, which only a
/// backend with a screen provides. Called on the main thread between the backend's <c>Render</c> and <c>Present</c>,
/// or later for the frame before.
/// </summary>
public interface IScreenCapture
{
    /// <summary>The pixels drawn by the last rendering, as a new texture that the caller destroys.</summary>
    Texture2D CaptureScreen();
}
