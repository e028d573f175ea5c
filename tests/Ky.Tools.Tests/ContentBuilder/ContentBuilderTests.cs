/*
 * Runs the content builder over small source trees and checks what it writes: bundles the engine
 * can load, the file lists and version files, the server folder, the enciphered Lua bundle and the
 * bootstrap archive. A test usually takes SourceTree.Demo, changes or adds sources, calls Build
 * and inspects the folders named in the report; disposing the tree ends it. Other tests build
 * twice to check reuse, or expect a ContentBuildException whose problems name the source. Expected
 * names and counts depend on the contents of the demo tree, so a change there affects many tests
 * at once.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Ky.ContentBuilder;
using Ky.Engine.Assets;
using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Resources;
using Ky.Util;

namespace Ky.Tools.Tests.ContentBuilder;

public sealed class ContentBuilderTests
{
    /// <summary>
    /// Starts from options that set only the source and output folders; adjust returns a changed
    /// copy of them, and without it they are used as they are.
    /// </summary>
    static BuildReport Build(SourceTree tree, Func<BuildOptions, BuildOptions>? adjust = null)
    {
        var options = new BuildOptions { Source = tree.Source, Output = tree.Output };
        return new Ky.ContentBuilder.ContentBuilder(adjust?.Invoke(options) ?? options).Build();
    }

    /// <summary>
    /// Lower-case hex, because the result is compared as text with the checksums in the lists.
    /// </summary>
    static string Md5(string file) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file)));

    [Fact]
    public void BuiltBundlesLoadInTheEngineAndTheTemplateFindsTheSpriteOfTheOtherBundle()
    {
        using var tree = SourceTree.Demo();
        var report = Build(tree);
        var package = report.PackageFolder;

        using var host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(tree.Root, "data"), ContentPath = package });
        // The bundle named after the platform, Android, holds the manifest, so it is opened first
        // to learn what ui/main.u3d depends on.
        var manifest = AssetBundle.LoadFromFile(Path.Combine(package, "Android"))!.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        Assert.Equal(["textures/logo.u3d", "ui/icons.u3d"], manifest.GetDirectDependencies("ui/main.u3d"));
        // The panel's sprites live in these bundles, so they are opened before the panel is loaded
        // and instantiated.
        foreach (var dependency in manifest.GetAllDependencies("ui/main.u3d"))
            AssetBundle.LoadFromFile(Path.Combine(package, dependency));
        var main = AssetBundle.LoadFromFile(Path.Combine(package, "ui/main.u3d"))!;

        var panel = Object.Instantiate(main.LoadAsset<GameObject>("Panel")!);
        var icon = panel.transform.Find("Icon")!.GetComponent<SpriteRenderer>()!.sprite!;
        var logo = panel.transform.Find("Logo")!.GetComponent<SpriteRenderer>()!.sprite!;
        // Only the size is compared, since the sprite's position in the atlas is the packer's
        // choice.
        Assert.Equal(new Rect(0, 0, 16, 16), new Rect(0, 0, icon.rect.width, icon.rect.height));
        Assert.True(icon.packed);
        Assert.Equal("atlas_0", icon.texture.name);
        // The offset is added to the sprite's own corner in the atlas, so the check holds wherever
        // the packer put it; 8 of 16 is the middle of the icon.
        Assert.Equal(new Color(1, 0, 0, 1), icon.texture.GetPixel((int)icon.rect.x + 8, (int)icon.rect.y + 8));
        Assert.False(logo.packed);
        Assert.Equal((32, 16, FilterMode.Point), (logo.texture.width, logo.texture.height, logo.texture.filterMode));
        var coin = AssetBundle.GetAllLoadedAssetBundles().First(b => b.name == "ui/icons.u3d").LoadAsset<Sprite>("coin")!;
        Assert.Equal(new Vector4(1, 2, 3, 4), coin.border);
        Assert.Equal(new Color(0, 1, 0, 1), coin.texture.GetPixel((int)coin.rect.x + 4, (int)coin.rect.y + 12));
        Assert.Equal("hello", main.LoadAsset<TextAsset>("notes")!.text);
        Assert.Equal(3, main.LoadAsset<Material>("Gray")!.GetInt("_type"));
        Assert.Equal(16, Ky.Engine.Assets.Resources.Load<KeyVData>("des")!.KEY.Length);
        Assert.True(SceneManager.IsSceneRegistered("start"));
    }

    [Fact]
    public void TheListsHaveTheirExactLineFormats()
    {
        using var tree = SourceTree.Demo();
        var report = Build(tree, o => o with { PackageVersion = "1.0.1.0", AssetVersion = "1.0.0.3", AssetRoot = "http://127.0.0.1:9000" });
        var package = report.PackageFolder;

        // The raw bytes are kept because the checksum checked further down is taken over the file
        // exactly as written, line endings included.
        var listBytes = File.ReadAllBytes(Path.Combine(package, "wwwResource.txt"));
        var list = Encoding.UTF8.GetString(listBytes);
        Assert.DoesNotContain('\r', list);
        Assert.EndsWith("\n", list);
        var lines = list.TrimEnd('\n').Split('\n');
        // The order is ordinal, so the capital A of Android sorts before the lower-case names.
        // Resources/resources.u3d is also in the package but has no line here.
        Assert.Equal(["/Android", "/lua.u3d", "/textures/logo.u3d", "/ui/icons.u3d", "/ui/main.u3d"], lines.Select(l => l.Split('$')[0]));
        foreach (var line in lines)
        {
            // A line is the path with a leading slash, the size in bytes and the MD5 in hex,
            // separated by dollar signs.
            Assert.Matches(new Regex(@"^/[a-z0-9./_A-Z]+\$\d+\$[0-9a-f]{32}$"), line);
            var parts = line.Split('$');
            // The leading slash is cut off; with it Path.Combine would take the name as a rooted
            // path and drop the package folder.
            var file = Path.Combine(package, parts[0][1..]);
            Assert.Equal(new FileInfo(file).Length.ToString(System.Globalization.CultureInfo.InvariantCulture), parts[1]);
            Assert.Equal(Md5(file), parts[2]);
        }

        // The checksums form a chain: newVersion.txt vouches for the list, and the list vouches
        // for each file. The version text ends without a newline.
        var checksum = Convert.ToHexStringLower(MD5.HashData(listBytes));
        Assert.Equal($"apkVersion:1.0.1.0\nassetVersion:1.0.0.3\nassetChecksum:{checksum}", File.ReadAllText(Path.Combine(package, "newVersion.txt")));
        Assert.Equal("# demo\nresid=demo\nplatform=taptap\n", File.ReadAllText(Path.Combine(package, "developer_config.properties")));

        var document = XDocument.Load(Path.Combine(report.ServerFolder, "xml", "demo.xml"));
        // The values sit two levels below the root, so the groups are flattened into one
        // dictionary; ToDictionary throws if two groups use the same element name.
        var values = document.Root!.Elements().SelectMany(e => e.Elements()).ToDictionary(e => e.Name.LocalName, e => e.Value);
        Assert.Equal("http://127.0.0.1:9000", values["AssetRoot"]);
        Assert.Equal("1.0.0.3", values["assetVersion"]);
        Assert.Equal("1.0.1.0", values["apkVersion"]);
        // The checksum in the XML belongs to the list in the server folder, not to the one in the
        // package.
        Assert.Equal(Md5(Path.Combine(report.ServerFolder, "Android", "wwwResource.txt")), values["assetChecksum"]);
        Assert.Equal(("1", "100"), (values["min_serverid"], values["max_serverid"]));
    }

    [Fact]
    public void TheServerVersionChangesOnlyTheNamedBundlesAndTheManifest()
    {
        using var tree = SourceTree.Demo();
        var report = Build(tree, o => o with { ServerVersion = "1.0.0.1", ChangedBundles = ["ui/icons.u3d", "lua.u3d"] });

        Assert.Equal(["ui/icons.u3d", "lua.u3d"], report.ServerChanged);
        var package = ReadList(Path.Combine(report.PackageFolder, "wwwResource.txt"));
        var server = ReadList(Path.Combine(report.ServerFolder, "Android", "wwwResource.txt"));
        // Looks up each server entry in the package list and keeps those with another MD5; a
        // server file that the package lacks throws here.
        var differing = server.Where(s => package[s.Key] != s.Value).Select(s => s.Key).Order(StringComparer.Ordinal);
        // The manifest differs although it was not named, while ui/main.u3d keeps its bytes even
        // though it depends on the changed ui/icons.u3d.
        Assert.Equal(["/Android", "/lua.u3d", "/ui/icons.u3d"], differing);
        // The server folder must hold the unchanged files too, since its list names them.
        foreach (var name in server.Keys)
            Assert.True(File.Exists(Path.Combine(report.ServerFolder, "Android", name[1..])));
    }

    [Fact]
    public void AnUnchangedSourceGivesByteIdenticalOutputAndIsReused()
    {
        using var tree = SourceTree.Demo();
        var first = Build(tree);
        // Maps each output file to its MD5, leaving out the builder's cache file. The keys are
        // full paths, so the later builds must write to the same folder to compare equal.
        var before = Directory.EnumerateFiles(tree.Output, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(BuildCache.FileName, StringComparison.Ordinal)).ToDictionary(f => f, Md5);

        var second = Build(tree);
        var after = Directory.EnumerateFiles(tree.Output, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(BuildCache.FileName, StringComparison.Ordinal)).ToDictionary(f => f, Md5);
        Assert.Equal(before, after);
        Assert.Equal(4, first.BundlesBuilt);
        // With nothing changed, all four bundles come from the cache and none is built again.
        Assert.Equal((0, 4), (second.BundlesBuilt, second.BundlesReused));

        // A fresh output folder (no cache) still gives the same bytes.
        Directory.Delete(tree.Output, recursive: true);
        // This build also writes a new cache, which the last step relies on: after one text file
        // is edited only its own bundle is rebuilt.
        Build(tree);
        Assert.Equal(before, Directory.EnumerateFiles(tree.Output, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(BuildCache.FileName, StringComparison.Ordinal)).ToDictionary(f => f, Md5));

        tree.Text("bundles/ui/main.u3d/notes.txt", "changed");
        var third = Build(tree);
        Assert.Equal(1, third.BundlesBuilt);
    }

    [Fact]
    public void TheLuaBundleDeciphersWithTheKeyDataAndHoldsOneTextAssetPerScript()
    {
        using var tree = SourceTree.Demo();
        var report = Build(tree);
        // The pair must match the key data the demo tree is built with, or the decrypted bytes are
        // not a bundle.
        var key = Convert.FromBase64String("AAECAwQFBgcICQoLDA0ODw==");
        var iv = Convert.FromBase64String("EBESExQVFhcYGRobHB0eHw==");

        // The Lua bundle is enciphered as a whole file, so it is decrypted first and then loaded
        // from memory instead of from its path.
        var plain = CryptographHelper.Decrypt(File.ReadAllBytes(Path.Combine(report.PackageFolder, "lua.u3d")), key, iv);
        using var host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(tree.Root, "data") });
        var lua = AssetBundle.LoadFromMemory(plain)!;
        // A script in a subfolder gets the folder joined to its name with an underscore, and the
        // extension is dropped.
        Assert.Equal(["game_LuaGameManager", "main"], lua.GetAllAssetNames());
        Assert.Equal("print('main')\n", lua.LoadAsset<TextAsset>("main")!.text);
    }

    [Fact]
    public void TheBootstrapArchiveIsAZipOfTheBootstrapBundlesEncipheredWithTheBundleKey()
    {
        using var tree = SourceTree.Demo();
        // The prefab refers to the logo in another bundle, so the archive has to bring in that
        // dependency along with the bootstrap bundle.
        tree.Text("bundles/bootstrap/bootstrap.u3d/bootstrap.prefab.json", """
            { "name": "bootstrap", "components": [ { "type": "SpriteRenderer", "fields": { "sprite": { "asset": "logo", "bundle": "textures/logo.u3d" } } } ] }
            """);
        var report = Build(tree, o => o with { BootstrapArchive = true });

        var zip = XXTEA.Decrypt(File.ReadAllBytes(Path.Combine(report.PackageFolder, "tiblok.zip")), "tiblok")!;
        using var archive = new ZipArchive(new MemoryStream(zip));
        // Exactly two entries: textures/logo.u3d is there only through the reference, and the
        // demo's other bundles stay out.
        Assert.Equal(["bootstrap/bootstrap.u3d", "textures/logo.u3d"], archive.Entries.Select(e => e.FullName));
        using var entry = archive.GetEntry("bootstrap/bootstrap.u3d")!.Open();
        using var copy = new MemoryStream();
        entry.CopyTo(copy);
        Assert.Equal(File.ReadAllBytes(Path.Combine(report.PackageFolder, "bootstrap/bootstrap.u3d")), copy.ToArray());
    }

    [Fact]
    public void AVariantBundleCarriesItsVariantIntoItsIndexAndTheManifest()
    {
        using var tree = SourceTree.Demo();
        // Both bundles hold an asset called icon, at 32 and 16 pixels, so the width checked below
        // tells which variant was loaded. Only hd asks for stored compression.
        tree.Png("bundles/atlas/icons.hd/icon.png", 32, 32, 9, 9, 9)
            .Text("bundles/atlas/icons.hd/bundle.json", """{ "variant": "hd", "compression": "stored" }""")
            .Png("bundles/atlas/icons.sd/icon.png", 16, 16, 9, 9, 9)
            .Text("bundles/atlas/icons.sd/bundle.json", """{ "variant": "sd" }""");
        var report = Build(tree);

        using var host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(tree.Root, "data") });
        var manifest = AssetBundle.LoadFromFile(Path.Combine(report.PackageFolder, "Android"))!.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        Assert.Equal(["atlas/icons.hd", "atlas/icons.sd"], manifest.GetAllAssetBundlesWithVariant());
        var hd = AssetBundle.LoadFromFile(Path.Combine(report.PackageFolder, "atlas/icons.hd"))!;
        Assert.Equal("hd", hd.variant);
        Assert.Equal(32f, hd.LoadAsset<Sprite>("icon")!.rect.width);
        using var archive = ZipFile.OpenRead(Path.Combine(report.PackageFolder, "atlas/icons.hd"));
        // Stored entries are not compressed, so both lengths must agree for each entry.
        Assert.All(archive.Entries, e => Assert.Equal(e.Length, e.CompressedLength));
    }

    [Fact]
    public void ScriptsNeedTheKeyDataAndContentWithoutScriptsHasNoLuaBundle()
    {
        // A bare tree has no data object des, which a build with scripts needs for enciphering the
        // Lua bundle.
        using var scripts = new SourceTree();
        scripts.Text("lua/main.lua", "print(1)");
        var error = Assert.Throws<ContentBuildException>(() => Build(scripts));
        Assert.Contains(error.Problems, p => p.Contains("key data object \"des\"", StringComparison.Ordinal));

        using var art = new SourceTree();
        art.Png("bundles/ui/icons.u3d/icon.png", 4, 4, 1, 2, 3);
        var report = Build(art);
        // Without scripts the list holds just the manifest and the one art bundle, with no line
        // for lua.u3d.
        Assert.Equal("/Android|/ui/icons.u3d", string.Join("|", File.ReadAllLines(Path.Combine(report.PackageFolder, "wwwResource.txt")).Select(l => l.Split('$')[0])));
    }

    [Fact]
    public void InfoZipReadsEveryBundle()
    {
        using var tree = SourceTree.Demo();
        var report = Build(tree);
        // lua.u3d is left out because it is enciphered and so cannot be read as a zip.
        foreach (var bundle in new[] { "Android", "ui/main.u3d", "ui/icons.u3d", "textures/logo.u3d", "Resources/resources.u3d" })
        {
            // Needs an unzip program on the search path; without one Process.Start throws and the
            // test fails.
            var start = new ProcessStartInfo("unzip") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add("-t");
            start.ArgumentList.Add(Path.Combine(report.PackageFolder, bundle));
            using var unzip = Process.Start(start)!;
            // Output is read to its end before waiting, since a child that fills the pipe would
            // block and not exit.
            var output = unzip.StandardOutput.ReadToEnd();
            unzip.WaitForExit();
            Assert.True(unzip.ExitCode == 0, output);
            Assert.Contains("No errors detected", output);
        }
    }

    public static TheoryData<string, string, string, string> BadSources => new()
    {
        { "bundles/ui/main.u3d/Bad.prefab.json", """{ "name": "Bad", "components": [ { "type": "NoSuchComponent" } ] }""", "Bad.prefab.json, object 'Bad', field 'type'", "unknown component type 'NoSuchComponent'" },
        { "bundles/ui/main.u3d/Bad.prefab.json", """{ "name": "Bad", "components": [ { "type": "SpriteRenderer", "fields": { "sprite": { "asset": "nothing", "bundle": "ui/icons.u3d" } } } ] }""", "Bad.prefab.json", "the referenced asset 'nothing' is not in ui/icons.u3d" },
        { "bundles/ui/main.u3d/Bad.prefab.json", """{ "name": "Bad", "components": [ { "type": "SpriteRenderer", "fields": { "sprit": 1 } } ] }""", "Bad.prefab.json, object 'Bad', field 'SpriteRenderer.sprit'", "no serialized field" },
        { "bundles/ui/main.u3d/Bad.prefab.json", """{ "name": "Bad", """, "Bad.prefab.json", "bad JSON" },
        { "bundles/ui/main.u3d/notes.bytes", "again", "ui/main.u3d", "duplicate asset name 'notes'" },
        { "bundles/ui/icons.u3d/Back.prefab.json", """{ "name": "Back", "components": [ { "type": "SpriteRenderer", "fields": { "sharedMaterial": { "asset": "Gray", "bundle": "ui/main.u3d" } } } ] }""", "", "a reference cycle between bundles: ui/icons.u3d → ui/main.u3d → ui/icons.u3d" },
        { "bundles/ui/main.u3d/Key.asset.json", """{ "type": "NoSuchData", "fields": {} }""", "Key.asset.json, field 'type'", "unknown data object type 'NoSuchData'" },
        { "lua/game/Broken.lua", "local function f(\n  return 1\nend\n", "Broken.lua, line 2: ", "<name> or '...' expected near 'return'" },
        { "lua/main.lua", "print('main')\nlocal s = \"unfinished\n", "main.lua, line 2: ", "unfinished string near '\"unfinished'" },
        { "lua/game/Bom.lua", "\uFEFFreturn {}\n", "Bom.lua, line 1: ", "unexpected symbol near" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void BadSourcesAreReportedWithFileAndFieldAndNothingIsWritten(string path, string text, string where, string problem)
    {
        using var tree = SourceTree.Demo();
        tree.Text(path, text);
        var error = Assert.Throws<ContentBuildException>(() => Build(tree));
        Assert.Contains(error.Problems, p => p.Contains(where, StringComparison.Ordinal) && p.Contains(problem, StringComparison.Ordinal));
        // The missing package folder shows that the sources are checked before output is written
        // there.
        Assert.False(Directory.Exists(Path.Combine(tree.Output, "package")));
    }

    [Fact]
    public void LuaScriptsAreCompiledButNotRun()
    {
        using var tree = SourceTree.Demo();
        // The script is valid Lua, so compiling it succeeds, while running it would raise the
        // error at once.
        tree.Text("lua/main.lua", "error('a script must not run while it is built')\nwhile true do end\n");

        var report = Build(tree);

        Assert.True(File.Exists(Path.Combine(report.PackageFolder, "lua.u3d")));
    }

    /// <summary>
    /// The first value is how many bytes to keep, or, if negative, how many to cut from the end. A
    /// PNG starts with an 8-byte signature, so 6 bytes are too few. IHDR follows and takes 4 + 4 +
    /// 13 + 4 = 25 bytes, up to byte 33, so 20 cuts into it and 45 falls in the IDAT chunk after
    /// it. IEND is 12 bytes long, so -12 removes just that chunk.
    /// </summary>
    public static TheoryData<int, bool, string> DamagedPictures => new()
    {
        { 0, false, "the file is empty" },
        { 6, false, "it does not start with the PNG signature" },
        { 20, false, "the file is truncated: its IHDR chunk needs 25 bytes from byte 8, and the file ends at byte 20" },
        { 45, false, "the file is truncated: its IDAT chunk needs" },
        { -12, false, "before its IEND chunk" },
        { 45, true, "the file is truncated: its IDAT chunk needs" },
    };

    [Theory]
    [MemberData(nameof(DamagedPictures))]
    public void ADamagedPictureIsReportedWithItsFileAndAReason(int keep, bool asTexture, string reason)
    {
        using var tree = SourceTree.Demo();
        // The logo is built as a plain texture and the icon goes into an atlas, so both ways of
        // reading a picture must report the damage.
        var file = Path.Combine(tree.Source, asTexture ? "bundles/textures/logo.u3d/logo.png" : "bundles/ui/icons.u3d/icon.png");
        var bytes = File.ReadAllBytes(file);
        // A negative count is added to the length: a file of 100 bytes with -12 keeps its first
        // 88.
        File.WriteAllBytes(file, bytes[..(keep >= 0 ? keep : bytes.Length + keep)]);

        var error = Assert.Throws<ContentBuildException>(() => Build(tree));

        Assert.Contains(error.Problems, p => p.StartsWith(file + ": not a readable PNG: ", StringComparison.Ordinal) && p.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void EveryBundleIsCountedOnceAsBuiltOrReused()
    {
        using var tree = SourceTree.Demo();
        // A server version with a changed bundle gives ui/icons.u3d a second form for the server
        // folder; it must still count as one bundle.
        var options = (BuildOptions o) => o with { ServerVersion = "1.0.0.1", ChangedBundles = ["ui/icons.u3d"] };

        var first = Build(tree, options);
        var second = Build(tree, options);
        tree.Text("bundles/ui/main.u3d/notes.txt", "changed");
        var third = Build(tree, options);

        Assert.Equal((4, 0), (first.BundlesBuilt, first.BundlesReused));
        Assert.Equal((0, 4), (second.BundlesBuilt, second.BundlesReused));
        // Built and reused add up to four in each build; the edited notes.txt moves one bundle
        // from reused to built.
        Assert.Equal((1, 3), (third.BundlesBuilt, third.BundlesReused));
    }

    [Fact]
    public void TheCommandExitsNonZeroOnBadSourcesAndZeroOnGoodOnes()
    {
        using var tree = SourceTree.Demo();
        Assert.Equal(0, Run("build", tree.Source, tree.Output));
        tree.Text("bundles/ui/main.u3d/Bad.prefab.json", """{ "name": "Bad", "components": [ { "type": "Nope" } ] }""");
        Assert.Equal(1, Run("build", tree.Source, tree.Output));
        Assert.NotEqual(0, Run("build", tree.Source, tree.Output, "--server-version", "one"));
    }

    /// <summary>
    /// Messages go to null writers because only the exit code is checked.
    /// </summary>
    static int Run(params string[] args) => ContentCommandLine.Run(args, TextWriter.Null, TextWriter.Null);

    /// <summary>
    /// Maps each listed path to its MD5 and drops the size. The final newline is trimmed first,
    /// since an empty last line would have no third field and the index would throw.
    /// </summary>
    static Dictionary<string, string> ReadList(string file) =>
        File.ReadAllText(file).TrimEnd('\n').Split('\n').ToDictionary(l => l.Split('$')[0], l => l.Split('$')[2]);
}
