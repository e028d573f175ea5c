/*
 * Registering a scene stores just a callback with its file path; the file is read and parsed when
 * SceneManager runs that callback, which calls Build.
 */
using Ky.Engine.Core;
using Ky.Engine.Platform;

namespace Ky.Engine.Assets;

/// <summary>Registers the package's built-in scenes, the files "Scenes/&lt;name&gt;.scene.json" of the package content folder.</summary>
internal static class BuiltInScenes
{
    internal const string Folder = "Scenes";
    const string Suffix = ".scene.json";

    internal static void Register()
    {
        var folder = Path.Combine(Application.contentPath, Folder);
        if (!Directory.Exists(folder))
            return;
        // Directory listings come in no promised order; sorting by ordinal keeps the registration
        // order the same everywhere.
        foreach (var file in Directory.EnumerateFiles(folder, "*" + Suffix).Order(StringComparer.Ordinal))
        {
            // Cuts the whole double suffix: "Main.scene.json" gives "Main", where
            // GetFileNameWithoutExtension would leave "Main.scene".
            var name = Path.GetFileName(file)[..^Suffix.Length];
            SceneManager.RegisterScene(name, _ => Build(file));
        }
    }

    static void Build(string file)
    {
        var resolver = Resources.Bundle is { } bundle ? (IAssetResolver)new Bundles.BundleResolver(bundle) : new LoadedBundlesResolver(file);
        new SceneDataReader(Path.Combine(Folder, Path.GetFileName(file)), resolver).ReadScene(File.ReadAllText(file));
    }
}
