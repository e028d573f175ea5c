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

    static AssetBundle? s_bundle;
    static bool s_opened;

    public static Object? Load(string path) => Load(path, typeof(Object));

    public static T? Load<T>(string path) where T : Object => Load(path, typeof(T)) as T;

    /// <summary>The built-in resource named <paramref name="path"/> of <paramref name="systemTypeInstance"/>; null when there is none.</summary>
    public static Object? Load(string path, Type systemTypeInstance)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(systemTypeInstance);
        return Bundle?.LoadAsset(path, systemTypeInstance);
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
    }
}
