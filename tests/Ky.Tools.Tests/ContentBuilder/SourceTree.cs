/*
 * Builds a throwaway content source tree on disk, for tests to run a content build on. Text and
 * Bytes each write one file below Source and return the tree, so calls chain; Png encodes its
 * picture in memory and hands the result to Bytes. Demo chains them into a complete tree, which a
 * test may extend before it builds. Output is just a path here, since nothing in the class creates
 * that folder. Disposing deletes Root with both folders inside it, so a tree belongs in a using
 * that outlives whatever reads from it.
 */
using StbImageWriteSharp;

namespace Ky.Tools.Tests.ContentBuilder;

/// <summary>A content source tree in a temporary folder, written file by file.</summary>
public sealed class SourceTree : IDisposable
{
    public SourceTree()
    {
        // The system adds a unique suffix to the prefix, so trees that exist at the same time do
        // not share a folder.
        Root = Directory.CreateTempSubdirectory("ky-content-").FullName;
        Source = Path.Combine(Root, "content");
        Output = Path.Combine(Root, "out");
    }

    public string Root { get; }

    public string Source { get; }

    public string Output { get; }

    public SourceTree Text(string path, string text)
    {
        var full = Path.Combine(Source, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // An existing file is replaced, so a test can override a file of the demo by writing the
        // same path again.
        File.WriteAllText(full, text);
        return this;
    }

    public SourceTree Bytes(string path, byte[] bytes)
    {
        var full = Path.Combine(Source, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    /// <summary>A picture of one colour.</summary>
    public SourceTree Png(string path, int width, int height, byte r, byte g, byte b)
    {
        // Four bytes a pixel and no padding between rows: 16 by 16 makes 1024 bytes.
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = 255;
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return Bytes(path, stream.ToArray());
    }

    /// <summary>A small but complete demo: two bundles with a cross-bundle sprite, resources, scenes, Lua and config.</summary>
    public static SourceTree Demo()
    {
        // Names tie these files together: Panel refers to icon in ui/icons.u3d and to logo in
        // textures/logo.u3d. Renaming a picture or its bundle folder means changing the prefab
        // too, and tests elsewhere use these paths.
        var tree = new SourceTree();
        tree.Text("config/developer_config.properties", "# demo\nresid=demo\nplatform=taptap\n")
            .Text("scenes/start.scene.json", """[ { "name": "GameBootstrap" } ]""")
            .Text("resources/des.asset.json", """{ "type": "KeyVData", "fields": { "KEY": "AAECAwQFBgcICQoLDA0ODw==", "IV": "EBESExQVFhcYGRobHB0eHw==", "version": "1" } }""")
            .Text("resources/proto/login.bytes", "login")
            .Png("bundles/ui/icons.u3d/icon.png", 16, 16, 255, 0, 0)
            .Png("bundles/ui/icons.u3d/coin.png", 8, 24, 0, 255, 0)
            .Text("bundles/ui/icons.u3d/coin.sprite.json", """{ "pivot": [0.5, 0], "border": [1, 2, 3, 4] }""")
            .Png("bundles/textures/logo.u3d/logo.png", 32, 16, 0, 0, 255)
            .Text("bundles/textures/logo.u3d/bundle.json", """{ "textures": ["logo.png"], "filterMode": "Point" }""")
            .Text("bundles/ui/main.u3d/Panel.prefab.json", """
                { "name": "Panel", "children": [
                  { "name": "Icon", "components": [ { "type": "SpriteRenderer", "fields": { "sprite": { "asset": "icon", "bundle": "ui/icons.u3d" } } } ] },
                  { "name": "Logo", "components": [ { "type": "SpriteRenderer", "fields": { "sprite": { "asset": "logo", "bundle": "textures/logo.u3d" } } } ] } ] }
                """)
            .Text("bundles/ui/main.u3d/Gray.mat.json", """{ "shader": "UI/Default", "ints": { "_type": 3 } }""")
            .Text("bundles/ui/main.u3d/notes.txt", "hello")
            .Text("lua/main.lua", "print('main')\n")
            .Text("lua/game/LuaGameManager.lua", "return {}\n");
        return tree;
    }

    public void Dispose()
    {
        try
        {
            // A folder that is already gone raises DirectoryNotFoundException, which is an
            // IOException, so disposing twice does not fail a test.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
