using Ky.Engine.Assets;

namespace Ky.Desktop.Tests.Text;

/// <summary>
/// The game's faces, copied beside the tests: DejaVu Sans (the engine's built-in face) for Latin and Vietnamese, the
/// demo's Droid Sans Fallback for CJK.
/// </summary>
internal static class TestFonts
{
    static readonly Lazy<FontFace> s_latin = new(() => Read("DejaVuSans.ttf"));
    static readonly Lazy<FontFace> s_cjk = new(() => Read("DroidSansFallbackFull.ttf"));

    /// <summary>One face object for the whole run, as a loaded font would share it.</summary>
    public static FontFace Latin => s_latin.Value;

    public static FontFace Cjk => s_cjk.Value;

    /// <summary>The game font: the Latin face first, the CJK face as its fallback.</summary>
    public static Font Game() => new("Game", [Latin, Cjk]);

    static FontFace Read(string file) => new(file, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", file)));
}
