/*
 * Covers the life of a bundle: opening from file or memory, finding assets by name and type,
 * instantiating templates, loading scenes and unloading. Two builders supply most of the content:
 * IconsBundle holds a texture with two sprites, and PanelBundle holds a template whose badge
 * refers to one of those sprites by bundle name. The tests write these into the data folder, open
 * them and compare object identity as well as values, because assets are meant to be shared. The
 * last two tests drive the asynchronous requests by stepping the host.
 */
using System.Collections;
using System.IO.Compression;
using Ky.Engine.Assets;
using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Bundles;

public sealed class AssetBundleTests : EngineFixture
{
    /// <summary>
    /// Done is set apart from Opened so that a request finishing without a bundle can be told from
    /// one still running.
    /// </summary>
    sealed class Waiter : Behaviour
    {
        public AssetBundle? Opened;
        public bool Done;

        public IEnumerator Open(string path)
        {
            var request = AssetBundle.LoadFromFileAsync(path);
            // The coroutine resumes once the request is done, so assetBundle is read after the
            // open has ended.
            yield return request;
            Opened = request.assetBundle;
            Done = true;
        }
    }

    /// <summary>
    /// Encodes a real PNG of one colour, so the texture load goes through actual image decoding.
    /// </summary>
    static byte[] Png(int width, int height, Color color)
    {
        var texture = new Texture2D(width, height);
        texture.SetPixels(Enumerable.Repeat(color, width * height).ToArray());
        return texture.EncodeToPNG();
    }

    /// <summary>
    /// The 8 by 4 texture is split into two 4 by 4 sprites: icon starts at x = 0, coin at x = 4.
    /// They are listed as subAssets of the texture, while their data lies in entries of their own.
    /// Just icon is marked packed and just coin has a border, so a mix-up between the two would
    /// show.
    /// </summary>
    string IconsBundle() => new TestBundle("ui/icons.u3d")
        .Add("atlas_0", "Texture2D", "assets/atlas_0.png", Png(8, 4, Color.red), new()
        {
            ["filterMode"] = "Point",
            ["subAssets"] = new object[]
            {
                new Dictionary<string, object> { ["name"] = "icon", ["type"] = "Sprite", ["entry"] = "assets/icon.sprite.json" },
                new Dictionary<string, object> { ["name"] = "coin", ["type"] = "Sprite", ["entry"] = "assets/coin.sprite.json" },
            },
        })
        .AddEntry("assets/icon.sprite.json", """{ "texture": "atlas_0", "rect": [0, 0, 4, 4], "pivot": [0.5, 0.5], "packed": true }""")
        .AddEntry("assets/coin.sprite.json", """{ "texture": "atlas_0", "rect": [4, 0, 4, 4], "border": [1, 1, 1, 1] }""")
        .WriteTo(DataFolder);

    /// <summary>
    /// Holds one asset of each of five types. The badge's icon names the bundle ui/icons.u3d,
    /// whereas its material gives no bundle and is found in this one.
    /// </summary>
    string PanelBundle() => new TestBundle("ui/main.u3d")
        .Add("Panel", "GameObject", "assets/Panel.prefab.json", """
            { "name": "Panel", "components": [ { "type": "Badge", "fields": {
                "icon": { "asset": "icon", "bundle": "ui/icons.u3d" }, "material": { "asset": "Gray" }, "count": 2 } } ] }
            """)
        .Add("Gray", "Material", "assets/Gray.mat.json", """{ "shader": "UI/Default", "ints": { "_type": 3 }, "color": [0.5, 0.5, 0.5, 1] }""")
        .Add("login", "TextAsset", "assets/login.bytes", new byte[] { 0, 1, 2, 255 })
        .Add("des", "SecretData", "assets/des.asset.json", """{ "fields": { "version": "7" } }""")
        .Add("Battle", "Scene", "assets/Battle.scene.json", """[ { "name": "Arena", "components": [ { "type": "Badge" } ] } ]""")
        .WriteTo(DataFolder);

    [Fact]
    public void ATemplateUsingASpriteOfAnotherBundleLoadsAndInstantiates()
    {
        // Opened before the template is loaded, because the badge's icon is looked up in this
        // bundle.
        var icons = AssetBundle.LoadFromFile(IconsBundle())!;
        var main = AssetBundle.LoadFromFile("file://" + PanelBundle())!;

        var template = main.LoadAsset<GameObject>("Panel")!;
        var copy = Object.Instantiate(template);

        var badge = copy.GetComponent<Badge>()!;
        // The copy points at the very objects the bundles hand out; instantiating does not
        // duplicate sprites or materials.
        Assert.Same(icons.LoadAsset<Sprite>("icon"), badge.icon);
        Assert.Equal(2, badge.count);
        Assert.Same(main.LoadAsset<Material>("Gray"), badge.material);
        Assert.Equal(3, badge.material!.GetInt("_type"));
        Assert.Equal("UI/Default", badge.material.shader.name);
        // Loading the same name again answers the same object, so a template must not be changed
        // as if it were a private copy.
        Assert.Same(template, main.LoadAsset("Panel"));
        Assert.True(copy.activeInHierarchy);
        // The template stays outside all scenes; the copy is what becomes active.
        Assert.Null(template.scene);
    }

    [Fact]
    public void AssetsAreFoundByNameAndTypeWithTheirSubAssets()
    {
        var icons = AssetBundle.LoadFromFile(IconsBundle())!;

        var texture = icons.LoadAsset<Texture2D>("atlas_0")!;
        Assert.Equal((8, 4, FilterMode.Point), (texture.width, texture.height, texture.filterMode));
        Assert.Equal(Color.red, texture.GetPixel(1, 1));
        var coin = icons.LoadAsset<Sprite>("coin")!;
        Assert.Same(texture, coin.texture);
        Assert.Equal(new Rect(4, 0, 4, 4), coin.rect);
        Assert.Equal(new Vector4(1, 1, 1, 1), coin.border);
        Assert.True(icons.LoadAsset<Sprite>("icon")!.packed);
        // The name exists, but as a Sprite; a type that does not fit answers null, as a missing
        // name does.
        Assert.Null(icons.LoadAsset<Texture2D>("icon"));
        Assert.Null(icons.LoadAsset("missing"));
        // The file name with its extension also finds the asset, without the assets/ folder in
        // front.
        Assert.Same(texture, icons.LoadAsset("atlas_0.png"));
        Assert.Equal(["atlas_0", "icon", "coin"], icons.GetAllAssetNames());
        Assert.Equal(["icon", "coin"], icons.LoadAllAssets(typeof(Sprite)).Select(a => a.name));
        // The main asset comes before its sub-assets. Asking for Sprite below filters the texture
        // itself out.
        Assert.Equal(["atlas_0", "icon", "coin"], icons.LoadAssetWithSubAssets("atlas_0", typeof(Object)).Select(a => a.name));
        Assert.Equal(["icon", "coin"], icons.LoadAssetWithSubAssets("atlas_0", typeof(Sprite)).Select(a => a.name));
    }

    [Fact]
    public void TextAssetsAndDataObjectsKeepTheirContent()
    {
        var main = AssetBundle.LoadFromFile(PanelBundle())!;
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, main.LoadAsset<TextAsset>("login")!.bytes);
        Assert.Equal("7", main.LoadAsset<SecretData>("des")!.version);
        Assert.Null(main.LoadAsset<TextAsset>("des"));
    }

    [Fact]
    public void UnloadWithTrueDestroysWhatWasLoadedAndWithFalseKeepsIt()
    {
        var icons = AssetBundle.LoadFromFile(IconsBundle())!;
        var sprite = icons.LoadAsset<Sprite>("icon")!;
        // Unload(false) ends the bundle object but leaves loaded assets alive, so the sprite can
        // outlive it.
        icons.Unload(false);
        Assert.True(Object.IsAlive(sprite));
        Assert.False(Object.IsAlive(icons));

        // Unloading has freed the name and the file, so the same bundle opens a second time.
        var again = AssetBundle.LoadFromFile(Path.Combine(DataFolder, "ui/icons.u3d"))!;
        var texture = again.LoadAsset<Texture2D>("atlas_0")!;
        var other = again.LoadAsset<Sprite>("coin")!;
        // Both the main asset and the sub-asset loaded from this opening are destroyed.
        again.Unload(true);
        Assert.False(Object.IsAlive(texture));
        Assert.False(Object.IsAlive(other));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void MissingTruncatedAndForeignFilesGiveNullWithoutThrowingOrLogging()
    {
        // Keeping half the bytes cuts off the end of the archive, where Zip keeps its directory.
        var full = new TestBundle("ui/x.u3d").Add("t", "TextAsset", "t.bytes", new byte[100]).ToBytes();
        File.WriteAllBytes(Path.Combine(DataFolder, "truncated.u3d"), full[..(full.Length / 2)]);
        File.WriteAllText(Path.Combine(DataFolder, "text.u3d"), "not a bundle");
        using (var zip = ZipFile.Open(Path.Combine(DataFolder, "plain.zip"), ZipArchiveMode.Create))
            zip.CreateEntry("readme.txt");
        File.WriteAllBytes(Path.Combine(DataFolder, "empty.u3d"), []);

        foreach (var name in new[] { "missing.u3d", "truncated.u3d", "text.u3d", "plain.zip", "empty.u3d" })
            Assert.Null(AssetBundle.LoadFromFile(Path.Combine(DataFolder, name)));
        Assert.Null(AssetBundle.LoadFromMemory([1, 2, 3]));
        Assert.Empty(Logged);
    }

    [Fact]
    public void TheSameBundleOpenedTwiceAtOnceIsRefusedWithAnError()
    {
        var path = IconsBundle();
        var first = AssetBundle.LoadFromFile(path);
        Assert.NotNull(first);
        Assert.Null(AssetBundle.LoadFromFile(path));
        // The bytes carry no path, so this refusal rests on the bundle's name alone. Together with
        // the file attempt above it makes the two logged errors.
        Assert.Null(AssetBundle.LoadFromMemory(File.ReadAllBytes(path)));
        Assert.Equal(2, Logged.Count(l => l.StartsWith("Error: The AssetBundle", StringComparison.Ordinal)));
        first!.Unload(false);
        Assert.NotNull(AssetBundle.LoadFromFile(path));
    }

    [Fact]
    public void ABrokenPayloadIsLoggedAndAnswersNull()
    {
        var path = new TestBundle("ui/broken.u3d")
            .Add("bad", "Texture2D", "bad.png", new byte[] { 1, 2, 3 })
            .Add("Panel", "GameObject", "Panel.prefab.json", """{ "name": "Panel", "components": [ { "type": "Nope" } ] }""")
            .WriteTo(DataFolder);
        // Neither fault stops the open: payloads are read when their asset is loaded.
        var bundle = AssetBundle.LoadFromFile(path)!;

        Assert.Null(bundle.LoadAsset("bad"));
        Assert.Null(bundle.LoadAsset("Panel"));
        Assert.Contains(Logged, l => l.StartsWith("Error: Cannot load 'bad' from ui/broken.u3d", StringComparison.Ordinal));
        // The error leads to the exact spot: bundle, entry, object and field.
        Assert.Contains(Logged, l => l.Contains("ui/broken.u3d:Panel.prefab.json, object 'Panel', field 'type': unknown component type 'Nope'", StringComparison.Ordinal));
    }

    [Fact]
    public void ScenesOfAnOpenBundleLoadThroughTheSceneManager()
    {
        var main = AssetBundle.LoadFromFile(PanelBundle())!;
        Assert.True(main.isStreamedSceneAssetBundle);
        Assert.Equal(["Battle"], main.GetAllScenePaths());

        SceneManager.LoadScene("Battle");
        // LoadScene is followed by a frame before the new scene is checked.
        Host.Step();
        Assert.Equal("Battle", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("/Arena")?.GetComponent<Badge>());

        // The bundle's scenes are registered by name while it is open, and unloading takes them
        // out again.
        main.Unload(false);
        Assert.False(SceneManager.IsSceneRegistered("Battle"));
    }

    [Fact]
    public void AnAsynchronousOpenCompletesInAFrameTask()
    {
        var path = IconsBundle();
        var waiter = new GameObject("w").AddComponent<Waiter>();
        waiter.StartCoroutine(waiter.Open(path));

        // The file work runs on a worker thread, which may first have to compile its code: frames are cheap, so allow many.
        Host.StepUntil(() => waiter.Done, maxFrames: 200_000);
        Assert.Equal("ui/icons.u3d", waiter.Opened?.name);
    }

    [Fact]
    public void AnAsynchronousAssetLoadCompletesInTheNextFrame()
    {
        var icons = AssetBundle.LoadFromFile(IconsBundle())!;
        var request = icons.LoadAssetAsync("atlas_0", typeof(Object));
        // The request is not finished at once, even though the bundle is already open; one frame
        // completes it.
        Assert.False(request.isDone);
        Host.Step();
        Assert.True(request.isDone);
        Assert.Equal("atlas_0", request.asset?.name);
        // The texture and its two sprites make three, with the texture as the main asset.
        Assert.Equal(3, request.allAssets.Length);
    }
}
