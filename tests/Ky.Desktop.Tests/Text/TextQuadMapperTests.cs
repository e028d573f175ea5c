/*
 * Checks TextQuadMapper, which takes the four canvas vertices of one glyph and finds the matching
 * image in a GlyphAtlas. Draw produces real vertices: it puts a label on a canvas in a headless
 * engine, steps one frame and copies the canvas's draw list. The tests then pass slices of four
 * vertices, together with the font's faces, to TryMap and compare the coordinates it returns with
 * the quad.
 */
using System.Globalization;
using Ky.Desktop.Text;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Engine.UI;
using Label = Ky.Engine.UI.Text;

namespace Ky.Desktop.Tests.Text;

public sealed class TextQuadMapperTests : IDisposable
{
    readonly string m_folder = Directory.CreateTempSubdirectory("ky-desktop-test-").FullName;
    readonly HeadlessHost m_host;
    readonly GlyphAtlas m_atlas = new();

    /// <summary>
    /// The folder's field initializer has run by now, so the host can use it for both its data and
    /// its content. The host must exist before Draw creates any game object.
    /// </summary>
    public TextQuadMapperTests() =>
        m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = m_folder, ContentPath = m_folder });

    public void Dispose()
    {
        m_atlas.Dispose();
        m_host.Dispose();
        // Deleted last, since the host has its data and content paths there until it is disposed.
        Directory.Delete(m_folder, recursive: true);
    }

    /// <summary>The vertices a label of the game font draws, on a screen-space canvas at the scale factor.</summary>
    CanvasVertex[] Draw(string text, float scaleFactor = 1f, FontStyle style = FontStyle.Normal)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.scaleFactor = scaleFactor;
        var rect = (RectTransform)new GameObject("Label", typeof(RectTransform)).transform;
        rect.SetParent(canvas.transform, worldPositionStays: false);
        // With both anchors and the pivot at zero, sizeDelta is the label's actual size rather
        // than an addition to its parent's.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.zero;
        rect.sizeDelta = new Vector2(800f, 200f);
        var label = rect.gameObject.AddComponent<Label>();
        label.font = TestFonts.Game();
        label.fontSize = 32;
        label.fontStyle = style;
        label.text = text;
        // The draw list is filled while a frame runs, so the step must come after the label is
        // fully set up and before the list is read.
        m_host.Step();
        return canvas.GetDrawList()[0].vertices.ToArray();
    }

    [Theory]
    [InlineData("Start Game", 1f, FontStyle.Normal)]
    [InlineData("开始游戏", 1f, FontStyle.Normal)]
    [InlineData("開始遊戲", 1.5f, FontStyle.Normal)]
    [InlineData("Tiếng Việt", 2f, FontStyle.Normal)]
    [InlineData("Tie\u0302\u0301ng Vie\u0323\u0302t", 1f, FontStyle.Bold)]
    [InlineData("<size=48>Tiếng</size> <b>Việt</b> 中文", 1.3f, FontStyle.Italic)]
    [InlineData("Start 开始", 1f, FontStyle.BoldAndItalic)]
    public void EachCornerTakesTheCornerOfTheImageOfExactlyTheQuadsBox(string text, float scaleFactor, FontStyle style)
    {
        var vertices = Draw(text, scaleFactor, style);
        Assert.NotEmpty(vertices);

        for (var q = 0; q < vertices.Length; q += 4)
        {
            var quad = vertices.AsSpan(q, 4);
            // Game makes a new font on each call, but always around the same two face objects, so
            // the faces here are the very ones the label was laid out with.
            Assert.True(TextQuadMapper.TryMap(m_atlas, quad, TestFonts.Game().faces, out var uvs), $"glyph {q / 4} of \"{text}\"");
            Assert.InRange(uvs.Page, 0, m_atlas.Pages.Count - 1);
            // Paired up, this says the top corners share y, the right ones x, the bottom ones y
            // and the left ones x. The image is an upright rectangle even where italics slant the
            // quad.
            Assert.Equal((uvs.TopLeft.y, uvs.TopRight.x, uvs.BottomRight.y, uvs.BottomLeft.x), (uvs.TopRight.y, uvs.BottomRight.x, uvs.BottomLeft.y, uvs.TopLeft.x));
            // Screen-space vertices are in device pixels: the image's box is as big as the quad, slanted or not.
            Close(quad[1].position.x - quad[0].position.x, (uvs.TopRight.x - uvs.TopLeft.x) * m_atlas.PageSize);
            Close(quad[0].position.y - quad[3].position.y, (uvs.BottomLeft.y - uvs.TopLeft.y) * m_atlas.PageSize);
        }
    }

    [Fact]
    public void TheSameGlyphMapsToTheSamePlaceWhereverItIs()
    {
        var vertices = Draw("开始开始");

        Assert.True(TextQuadMapper.TryMap(m_atlas, vertices.AsSpan(0, 4), TestFonts.Game().faces, out var first));
        var version = m_atlas.Pages[first.Page].Version;
        // Four vertices a glyph put the third character, the same as the first, at index 8.
        Assert.True(TextQuadMapper.TryMap(m_atlas, vertices.AsSpan(8, 4), TestFonts.Game().faces, out var again));

        Assert.Equal(first, again);
        Assert.Equal(version, m_atlas.Pages[first.Page].Version);
    }

    [Fact]
    public void AFaceTheFontsFacesDoNotHaveHasNothingToDraw()
    {
        var vertices = Draw("中");

        // The label recorded index 1, the CJK face in the game font. A list with only the Latin
        // face has no such index, so TryMap returns false and the atlas opens no page.
        Assert.Equal(1f, vertices[0].uv1.y);
        Assert.False(TextQuadMapper.TryMap(m_atlas, vertices.AsSpan(0, 4), [TestFonts.Latin], out _));
        Assert.Empty(m_atlas.Pages);
    }

    [Fact]
    public void WhatIsNotOneGlyphQuadOfTextIsRefused()
    {
        var vertices = Draw("ab");
        var faces = TestFonts.Game().faces;
        // A range on an array makes a copy, so swapping in corner 2 of the second glyph leaves the
        // drawn vertices as they were.
        var mixed = vertices[..4];
        mixed[2] = vertices[6];
        var untextured = new CanvasVertex(Vector3.zero, new Color32(255, 255, 255, 255), Vector2.zero);

        Assert.Throws<ArgumentException>(() => TextQuadMapper.TryMap(m_atlas, vertices.AsSpan(0, 3), faces, out _));
        var other = Assert.Throws<ArgumentException>(() => TextQuadMapper.TryMap(m_atlas, mixed, faces, out _));
        Assert.Contains("corner 2", other.Message);
        // Four equal corners pass for one quad, so the refusal has to come from the missing text
        // data in uv2.x.
        var image = Assert.Throws<ArgumentException>(() => TextQuadMapper.TryMap(m_atlas, [untextured, untextured, untextured, untextured], faces, out _));
        Assert.Contains("uv2.x", image.Message);
    }

    static void Close(float expected, float actual, float tolerance = 2e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, string.Create(CultureInfo.InvariantCulture, $"expected {expected:F4}, got {actual:F4}"));
}
