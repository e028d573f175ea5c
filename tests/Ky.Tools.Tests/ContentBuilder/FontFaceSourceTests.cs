using Ky.ContentBuilder;
using Ky.Engine.Assets;
using Ky.Engine.Bundles;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;

namespace Ky.Tools.Tests.ContentBuilder;

public sealed class FontFaceSourceTests
{
    static readonly byte[] s_otherFace = OtherFace();

    static string Build(SourceTree tree) =>
        new Ky.ContentBuilder.ContentBuilder(new BuildOptions { Source = tree.Source, Output = tree.Output }).Build().PackageFolder;

    // Needs a running host.
    static Font LoadFont(string package) => AssetBundle.LoadFromFile(Path.Combine(package, "ui/text.u3d"))!.LoadAsset<Font>("label")!;

    [Fact]
    public void A_face_the_source_lacks_comes_from_the_engines_built_in_faces()
    {
        using var tree = new SourceTree().Text("bundles/ui/text.u3d/label.font.json", """{ "faces": ["DejaVuSans.ttf"] }""");

        var package = Build(tree);

        using var host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(tree.Root, "data"), ContentPath = package });
        var face = Assert.Single(LoadFont(package).faces);
        Assert.Equal("DejaVuSans", face.name);
        Assert.Equal(File.ReadAllBytes(EngineFace()), face.Data.ToArray());
    }

    [Theory]
    [InlineData("fonts/DejaVuSans.ttf")]
    [InlineData("bundles/ui/text.u3d/DejaVuSans.ttf")]
    public void A_face_of_the_source_wins_over_the_built_in_one(string path)
    {
        using var tree = new SourceTree()
            .Text("bundles/ui/text.u3d/label.font.json", """{ "faces": ["DejaVuSans.ttf"] }""")
            .Bytes(path, s_otherFace);

        var package = Build(tree);

        using var host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(tree.Root, "data"), ContentPath = package });
        Assert.Equal(s_otherFace, Assert.Single(LoadFont(package).faces).Data.ToArray());
    }

    [Theory]
    [InlineData("Missing.ttf")]
    [InlineData("../BuiltInFaces/DejaVuSans.ttf")]
    public void A_face_found_nowhere_is_reported_with_the_places_looked_in(string face)
    {
        using var tree = new SourceTree().Text("bundles/ui/text.u3d/label.font.json", $$"""{ "faces": ["{{face}}"] }""");

        var error = Assert.Throws<ContentBuildException>(() => Build(tree));

        Assert.Contains(error.Problems, p => p.Contains($"label.font.json: the face '{face}' is neither beside it, nor in ", StringComparison.Ordinal)
            && p.EndsWith(", nor a built-in face of the engine (DejaVuSans.ttf)", StringComparison.Ordinal));
    }

    // The engine's own copy, which the builder's built-in faces must match byte for byte.
    static string EngineFace()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var path = Path.Combine(folder.FullName, "src", "Ky.Engine", "Assets", "BuiltIn", "DejaVuSans.ttf");
            if (File.Exists(path))
                return path;
        }
        throw new FileNotFoundException($"No folder above {AppContext.BaseDirectory} holds src/Ky.Engine/Assets/BuiltIn/DejaVuSans.ttf.");
    }

    // A valid face with other bytes: the demo's CJK face.
    static byte[] OtherFace()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var path = Path.Combine(folder.FullName, "samples", "Demo", "content", "fonts", "DroidSansFallbackFull.ttf");
            if (File.Exists(path))
                return File.ReadAllBytes(path);
        }
        throw new FileNotFoundException($"No folder above {AppContext.BaseDirectory} holds the demo's fonts.");
    }
}
