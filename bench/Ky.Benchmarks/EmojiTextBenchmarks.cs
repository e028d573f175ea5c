using BenchmarkDotNet.Attributes;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Engine.UI;
using Ky.UI;

namespace Ky.Benchmarks;

/// <summary>
/// Laying out a chat message of 200 characters as it is shown (two emoji tags, a link, a colour tag) in a 400-pixel
/// label: EmojiText from its markup (the links taken out, the emoji tags read, the mesh built, the emoji places and
/// link boxes found) against a plain Text given the same 200 characters. Each call sets one of two texts that differ
/// in one letter and runs the layout pass. Target: within 2×.
/// </summary>
[MemoryDiagnoser]
public class EmojiTextBenchmarks
{
    const string Markup =
        "Kai: got a <a href=item_42><color=#ffd23f>[Golden Compass]</color></a> <quad name=star_03 size=22 width=1/> from the "
        + "chest by the old lighthouse <quad name=smile_01 size=22 width=1/>, who will sail north with me tonight?";

    HeadlessHost? m_host;
    EmojiText? m_emoji;
    Text? m_plain;
    readonly string[] m_markup = new string[2];
    readonly string[] m_shown = new string[2];
    int m_turn;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Off;
        m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(Path.GetTempPath(), "ky-bench") });
        Screen.SetResolution(1280, 720);
        var font = new Font("Game", [Face("DejaVuSans.ttf"), Face("DroidSansFallbackFull.ttf")]);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        m_emoji = Label<EmojiText>(canvas, font);
        m_plain = Label<Text>(canvas, font);
        m_markup[0] = Markup;
        m_markup[1] = Markup.Replace("north", "south", StringComparison.Ordinal);
        for (var i = 0; i < 2; i++)
        {
            m_emoji.text = m_markup[i];
            m_shown[i] = m_emoji.text;
        }
        if (m_shown[0].Length != 200)
            throw new InvalidOperationException($"The message shows {m_shown[0].Length} characters, not 200.");
        m_host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainText()
    {
        m_plain!.text = m_shown[m_turn ^= 1];
        Canvas.ForceUpdateCanvases();
    }

    [Benchmark]
    public void EmojiText()
    {
        m_emoji!.text = m_markup[m_turn ^= 1];
        Canvas.ForceUpdateCanvases();
    }

    static T Label<T>(Canvas canvas, Font font) where T : Text
    {
        var rect = (RectTransform)new GameObject(typeof(T).Name, typeof(RectTransform)).transform;
        rect.SetParent(canvas.transform, false);
        rect.sizeDelta = new Vector2(400f, 200f);
        var label = rect.gameObject.AddComponent<T>();
        label.font = font;
        label.fontSize = 18;
        return label;
    }

    static FontFace Face(string file) => new(file, File.ReadAllBytes(BenchFiles.FontFile(file)));
}
