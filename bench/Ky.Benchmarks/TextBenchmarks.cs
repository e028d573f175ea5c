using BenchmarkDotNet.Attributes;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.UI;

namespace Ky.Benchmarks;

/// <summary>
/// Laying out a chat panel's worth of text (about 1,000 characters of Latin, Chinese and rich text tags,
/// wrapped at 400 px) with the demo's fonts, reusing one generator as a label does; and measuring it.
/// </summary>
[MemoryDiagnoser]
public class TextBenchmarks
{
    const string Paragraph =
        "<b>Guild news:</b> the <color=#FFD700>dragon raid</color> starts at nine. 今晚九点开始团队副本，请大家准时上线。 "
        + "Bring potions <quad name=potion size=32 width=1/> and <i>fire resistance</i> gear; 记得带上药水和抗火装备！ ";

    readonly TextGenerator m_generator = new();
    TextGenerationSettings m_settings = new();
    string m_text = "";

    [GlobalSetup]
    public void Setup()
    {
        var font = new Font("Game", [
            new FontFace("DejaVuSans.ttf", File.ReadAllBytes(BenchFiles.FontFile("DejaVuSans.ttf"))),
            new FontFace("DroidSansFallbackFull.ttf", File.ReadAllBytes(BenchFiles.FontFile("DroidSansFallbackFull.ttf"))),
        ]);
        m_settings = new TextGenerationSettings
        {
            font = font,
            fontSize = 24,
            generationExtents = new Vector2(400f, 2000f),
            alignment = TextAnchor.UpperLeft,
        };
        m_text = string.Concat(Enumerable.Repeat(Paragraph, 6));
        m_generator.Populate(m_text, m_settings);
    }

    [Benchmark]
    public int Populate()
    {
        m_generator.Populate(m_text, m_settings);
        return m_generator.vertexCount;
    }

    [Benchmark]
    public float PreferredHeight() => m_generator.GetPreferredHeight(m_text, m_settings);
}
