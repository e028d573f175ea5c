/*
 * Checks the frame counter by stepping a headless session with fixed frame times, which makes the
 * expected rates exact. Each test has its own session, takes the counter from FPS.Instance and
 * steps the host past half a second. The result is then read from the counter and its label, or
 * from the render list that the backend recorded.
 */
using Ky.Diagnostics;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Engine.UI;
using Ky.Util;

namespace Ky.Client.Tests.Diagnostics;

public sealed class FPSTests : IDisposable
{
    readonly ClientSession m_session = new();

    public void Dispose() => m_session.Dispose();

    [Fact]
    public void TheCounterShowsTheRateEveryHalfSecondInABottomLabel()
    {
        var fps = FPS.Instance!;
        Assert.Same(fps, FPS.Instance);
        Assert.Equal("_Singleton_", fps.gameObject.name);

        // 29 frames of 1/60 s make about 0.483 s, just short of the half second, so the text is
        // still empty. Two more make 31/60, about 0.517 s, and the rate appears.
        m_session.Host.Step(29, 1f / 60f);
        Assert.Equal(string.Empty, fps.gameFPS);
        m_session.Host.Step(2, 1f / 60f);

        Assert.Equal("60.0", fps.gameFPS);
        var label = fps.GetComponentInChildren<Text>()!;
        Assert.Equal("60.0", label.text);
        // Integer division: the expected size is 9, not 9.6.
        Assert.Equal(720 / 75, label.fontSize);
        Assert.Equal(TextAnchor.LowerLeft, label.alignment);
    }

    [Fact]
    public void TheLabelIsDrawnWithTheEnginesOwnFontAtTheBottomOfTheScreen()
    {
        var backend = (HeadlessBackend)m_session.Host.Backend;
        backend.RecordsRenderList = true;
        FPS.Instance!.Init();

        m_session.Host.Step(31, 1f / 60f);

        var overlay = backend.RenderList.GetPass(backend.RenderList.passCount - 1);
        var text = Assert.Single(overlay.commands, c => c.font is not null);
        Assert.Same(Ky.Engine.Assets.Resources.GetBuiltinResource<Ky.Engine.Assets.Font>("LegacyRuntime.ttf"), text.font);
        var glyphs = overlay.indices.Slice(text.firstIndex, text.indexCount).ToArray().Select(i => overlay.vertices[i].position).ToList();
        // Each glyph is a quad of two triangles, so the four characters need 24 indices.
        Assert.Equal("60.0".Length * 6, text.indexCount);
        Assert.All(glyphs, p => Assert.InRange(p.y, Screen.height - 720 / 75 - 1, Screen.height));
    }

    [Fact]
    public void InDebugModeTheTextSaysSo()
    {
        GameUtil.isDebug = true;
        var fps = FPS.Instance!;

        // 40 frames of 1/50 s last 0.8 s, enough to pass the half second once.
        m_session.Host.Step(40, 1f / 50f);

        Assert.Equal("Debug - 50.0", fps.gameFPS);
    }
}
