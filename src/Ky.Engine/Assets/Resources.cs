using System.Diagnostics.CodeAnalysis;
using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Platform;

namespace Ky.Engine.Assets;

/// <summary>
/// The package's built-in resources: the bundle "Resources/resources.u3d" of the package content folder,
/// opened on first use. Names are paths without extension ("des", "proto/login"). Main thread only.
/// </summary>
public static class Resources
{
    /// <summary>The built-in resources bundle, relative to the package content folder.</summary>
    public const string BundlePath = "Resources/resources.u3d";

    /// <summary>The built-in font's names: any of them gives the same Latin face (DejaVu Sans).</summary>
    public static readonly IReadOnlyList<string> BuiltinFontNames = ["LegacyRuntime.ttf", "Arial.ttf"];

    static AssetBundle? s_bundle;
    static bool s_opened;
    static Font? s_builtinFont;

    [SuppressMessage("Usage", "CA2263", Justification = "The generic overload is made of this one.")]
    public static Object? Load(string path) => Load(path, typeof(Object));

    public static T? Load<T>(string path) where T : Object => Load(path, typeof(T)) as T;

    /// <summary>The built-in resource named <paramref name="path"/> of <paramref name="systemTypeInstance"/>; null when there is none.</summary>
    public static Object? Load(string path, Type systemTypeInstance)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(systemTypeInstance);
        return Bundle?.LoadAsset(path, systemTypeInstance);
    }

    /// <summary>
    /// What the engine itself ships, whatever the package holds: the font named by one of
    /// <see cref="BuiltinFontNames"/>, for labels that no content gives a font (the frame-rate label, tools).
    /// </summary>
    /// <exception cref="ArgumentException">There is no built-in resource of that name and type.</exception>
    public static T GetBuiltinResource<T>(string path) where T : Object
    {
        ArgumentNullException.ThrowIfNull(path);
        EngineThread.Check(nameof(GetBuiltinResource));
        if (typeof(T).IsAssignableFrom(typeof(Font)) && BuiltinFontNames.Contains(path))
            return (T)(Object)(Object.IsAlive(s_builtinFont) ? s_builtinFont : s_builtinFont = LoadBuiltinFont());
        throw new ArgumentException(
            $"There is no built-in {typeof(T).Name} named '{path}'; the engine has the font {string.Join(" or ", BuiltinFontNames)}.", nameof(path));
    }

    /// <summary>The built-in bundle, or null when the package has none.</summary>
    internal static AssetBundle? Bundle
    {
        get
        {
            if (!s_opened)
            {
                s_opened = true;
                var file = Path.Combine(Application.contentPath, BundlePath);
                s_bundle = AssetBundle.OpenPrivate(file);
                if (s_bundle is null && File.Exists(file))
                    Log.Error($"The built-in resources {file} are not a bundle.");
            }
            return s_bundle;
        }
    }

    /// <summary>Closes the built-in resources and destroys what was loaded from them; the next use opens them again.</summary>
    internal static void Reset()
    {
        if (Object.IsAlive(s_bundle))
            s_bundle.Unload(true);
        s_bundle = null;
        s_opened = false;
        s_builtinFont = null;
    }

    static Font LoadBuiltinFont()
    {
        using var stream = typeof(Resources).Assembly.GetManifestResourceStream("Ky.Engine.BuiltIn.DejaVuSans.ttf")
            ?? throw new InvalidOperationException("The engine was built without its built-in font.");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return new Font(BuiltinFontNames[0], [new FontFace("DejaVuSans.ttf", bytes)]);
    }
}
