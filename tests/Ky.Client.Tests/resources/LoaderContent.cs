using Ky.ContentBuilder;
using StbImageWriteSharp;

namespace Ky.Client.Tests.Resources;

/// <summary>
/// A small package built by the content builder: a panel whose template uses an icon bundle, which depends on a
/// common bundle (so the panel's dependencies are the icons directly and the common bundle through them); a loose
/// bundle of its own; a level bundle with a scene; two variants of one atlas; and the built-in scenes "empty" and
/// "start".
/// </summary>
public sealed class LoaderContent : IDisposable
{
    public const string Panel = "ui/panel.u3d";
    public const string Icons = "ui/icons.u3d";
    public const string Common = "base/common.u3d";
    public const string Loose = "misc/loose.u3d";
    public const string Arena = "levels/arena.u3d";
    public const string AtlasBase = "atlas/icons";

    readonly string m_root = Directory.CreateTempSubdirectory("ky-loader-content-").FullName;

    public LoaderContent()
    {
        var source = Path.Combine(m_root, "source");
        Text(source, "bundles/base/common.u3d/note.txt", "common");
        Png(source, "bundles/ui/icons.u3d/icon.png", 8, 8);
        Text(source, "bundles/ui/icons.u3d/bundle.json", """{ "dependencies": ["base/common.u3d"] }""");
        Text(source, "bundles/ui/panel.u3d/Panel.prefab.json", """
            { "name": "Panel", "components": [ { "type": "SpriteRenderer", "fields": { "sprite": { "asset": "icon", "bundle": "ui/icons.u3d" } } } ] }
            """);
        Text(source, "bundles/ui/panel.u3d/label.txt", "panel");
        Text(source, "bundles/misc/loose.u3d/loose.txt", "loose");
        Text(source, "bundles/levels/arena.u3d/Arena.scene.json", """[ { "name": "ArenaRoot" } ]""");
        Text(source, "bundles/levels/arena.u3d/bundle.json", """{ "dependencies": ["base/common.u3d"] }""");
        Text(source, "bundles/atlas/icons.hd/which.txt", "hd");
        Text(source, "bundles/atlas/icons.hd/bundle.json", """{ "variant": "hd" }""");
        Text(source, "bundles/atlas/icons.sd/which.txt", "sd");
        Text(source, "bundles/atlas/icons.sd/bundle.json", """{ "variant": "sd" }""");
        Text(source, "scenes/empty.scene.json", "[]");
        Text(source, "scenes/start.scene.json", """[ { "name": "StartRoot" } ]""");
        PackageFolder = new Ky.ContentBuilder.ContentBuilder(new BuildOptions { Source = source, Output = Path.Combine(m_root, "out") }).Build().PackageFolder;
    }

    /// <summary>The built package content folder; sessions copy it, so a test may damage its copy.</summary>
    public string PackageFolder { get; }

    static void Text(string root, string path, string text)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    static void Png(string root, string path, int width, int height)
    {
        var pixels = Enumerable.Repeat((byte)200, width * height * 4).ToArray();
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, stream.ToArray());
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
