using BenchmarkDotNet.Attributes;
using Ky.Desktop.Text;
using Ky.Engine.Assets;

namespace Ky.Benchmarks;

/// <summary>
/// The desktop glyph atlas with the demo's CJK face (Droid Sans Fallback) at 24 px: rasterising and packing
/// 1,000 distinct ideographs into a fresh atlas, as a screen of new Chinese text costs the first time it
/// shows; and the same 1,000 looked up again once they are in, as every later frame asks for them.
/// </summary>
[MemoryDiagnoser]
public class TextAtlasBenchmarks
{
    const int Glyphs = 1000;
    const int Size = 24;

    FontFace? m_face;
    GlyphAtlas? m_warm;

    [GlobalSetup]
    public void Setup()
    {
        m_face = new FontFace("DroidSansFallbackFull.ttf", File.ReadAllBytes(BenchFiles.FontFile("DroidSansFallbackFull.ttf")));
        m_warm = new GlyphAtlas();
        var drawn = Enumerable.Range(0, Glyphs).Count(i => m_warm.TryGetGlyph(m_face, CodePoint(i), Size, bold: false, out _));
        if (drawn != Glyphs)
            throw new InvalidOperationException($"Only {drawn} of the {Glyphs} ideographs have an outline in the face.");
    }

    [GlobalCleanup]
    public void Cleanup() => m_warm?.Dispose();

    [Benchmark]
    public int RasterizeThousandGlyphs()
    {
        using var atlas = new GlyphAtlas();
        for (var i = 0; i < Glyphs; i++)
            atlas.TryGetGlyph(m_face!, CodePoint(i), Size, bold: false, out _);
        return atlas.Pages.Count;
    }

    [Benchmark]
    public int CachedLookups()
    {
        var pages = 0;
        for (var i = 0; i < Glyphs; i++)
        {
            m_warm!.TryGetGlyph(m_face!, CodePoint(i), Size, bold: false, out var glyph);
            pages += glyph.Page;
        }
        return pages;
    }

    /// <summary>The first thousand CJK unified ideographs, from U+4E00.</summary>
    static int CodePoint(int i) => 0x4E00 + i;
}
