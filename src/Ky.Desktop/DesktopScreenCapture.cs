using Ky.Engine.Rendering;
using Raylib_cs;
using EngineTexture2D = Ky.Engine.Assets.Texture2D;

namespace Ky.Desktop;

/// <summary>The window's pixels as drawn so far this frame, read back from raylib's screen buffer.</summary>
sealed class DesktopScreenCapture : IScreenCapture
{
    public EngineTexture2D CaptureScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return ToTexture(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // raylib's image has its top row first; the engine's textures keep the bottom row first.
    static unsafe EngineTexture2D ToTexture(Image image)
    {
        var width = image.Width;
        var height = image.Height;
        var rowBytes = width * 4;
        var pixels = new byte[rowBytes * height];
        var source = new ReadOnlySpan<byte>(image.Data, pixels.Length);
        for (var row = 0; row < height; row++)
            source.Slice(row * rowBytes, rowBytes).CopyTo(pixels.AsSpan((height - 1 - row) * rowBytes, rowBytes));
        var texture = new EngineTexture2D(width, height, Ky.Engine.Assets.TextureFormat.RGBA32, false) { name = "Screenshot" };
        texture.LoadRawTextureData(pixels);
        return texture;
    }
}
