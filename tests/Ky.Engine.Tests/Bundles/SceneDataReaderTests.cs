/*
 * Checks the reader that turns JSON into game objects, scenes and data objects, without any
 * bundle. NoAssets takes the place of the asset lookup: it records what the reader asks for and
 * finds nothing. One large template exercises the field kinds of Badge and references between
 * objects; smaller inputs cover scenes, data objects and errors. The reader gets a file name in
 * its constructor, which it uses to label errors.
 */
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Bundles;

public sealed class SceneDataReaderTests : EngineFixture
{
    /// <summary>
    /// Answers null to all requests, so asset fields stay unset while Asked keeps what was wanted.
    /// </summary>
    sealed class NoAssets : IAssetResolver
    {
        public List<string> Asked { get; } = new();

        public Object? Resolve(string? bundleName, string assetName, Type assetType)
        {
            // Records bundle, asset and type in one string, such as "ui/icons.u3d:icon:Sprite"; a
            // null bundle name leaves the first part empty.
            Asked.Add($"{bundleName}:{assetName}:{assetType.Name}");
            return null;
        }
    }

    /// <summary>
    /// References are paths from the root object, and an empty path means the root itself. The
    /// root's badge points at children that come later in the text, so references can't be settled
    /// while the fields are first read. The second badge is given by its full type name, the first
    /// by its short one.
    /// </summary>
    const string Template = """
        {
          "name": "Panel", "layer": 5,
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "components": [
            { "type": "Badge", "enabled": false, "fields": {
                "label": { "ref": "bottom/bar/Text" },
                "partner": { "ref": "bottom", "component": "Badge" },
                "target": { "ref": "" },
                "icon": { "asset": "icon", "bundle": "ui/icons.u3d" },
                "count": 3, "scale": 1.5, "title": "体力", "size": "Large",
                "tint": [1, 0.5, 0], "offset": [1, 2, 3],
                "tags": ["a", "b"], "steps": [1, 2, 3], "blob": "AAEC/w==", "m_hidden": true } }
          ],
          "children": [
            { "name": "bottom", "active": false, "transform": { "position": [0, -10, 0], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
              "components": [ { "type": "Ky.Engine.Tests.Bundles.Badge" } ],
              "children": [ { "name": "bar", "children": [ { "name": "Text" } ] } ] }
          ]
        }
        """;

    [Fact]
    public void ATemplateIsBuiltOutsideEverySceneWithItsFieldsAndReferences()
    {
        var resolver = new NoAssets();
        // Empties the record first, so the check further down covers the building of the template
        // alone.
        Calls.Clear();
        var root = new SceneDataReader("ui/panel.prefab.json", resolver).ReadTemplate(Template);

        Assert.Null(root.scene);
        Assert.False(root.activeInHierarchy);
        Assert.Equal(5, root.layer);
        // The "rect" key is what gives the object a RectTransform.
        Assert.IsType<RectTransform>(root.transform);
        var badge = root.GetComponent<Badge>()!;
        var bottom = root.transform.Find("bottom")!;
        Assert.False(badge.enabled);
        Assert.Same(root.transform.Find("bottom/bar/Text"), badge.label);
        Assert.Same(bottom.GetComponent<Badge>(), badge.partner);
        Assert.Same(root, badge.target);
        Assert.Equal((3, 1.5f, "体力", BadgeSize.Large), (badge.count, badge.scale, badge.title, badge.size));
        // The tint lists three numbers; the missing alpha becomes 1.
        Assert.Equal(new Color(1, 0.5f, 0, 1), badge.tint);
        Assert.Equal(new Vector3(1, 2, 3), badge.offset);
        Assert.Equal(["a", "b"], badge.tags);
        Assert.Equal([1, 2, 3], badge.steps);
        // The text AAEC/w== is base64 for the bytes 0, 1, 2 and 255.
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, badge.blob);
        Assert.True(badge.Hidden);
        // The wanted type comes from the declared type of the field, as the JSON does not give it.
        // A null answer does not stop the build.
        Assert.Equal(["ui/icons.u3d:icon:Sprite"], resolver.Asked);
        Assert.False(bottom.gameObject.activeSelf);
        Assert.Equal(new Vector3(0, -10, 0), bottom.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), bottom.localScale);
        // Building a template leaves no recorded calls, in line with its being inactive and
        // outside all scenes.
        Assert.Empty(Calls);

        var copy = Object.Instantiate(root);
        Assert.True(copy.activeInHierarchy);
        // Instantiating redirects references inside the tree: the label is the copy's own Text,
        // not the template's.
        Assert.Same(copy.transform.Find("bottom/bar/Text"), copy.GetComponent<Badge>()!.label);
    }

    [Fact]
    public void ASceneReadsRootsIntoTheSceneBeingBuiltAndRefersAcrossRoots()
    {
        // The reader runs inside the registered callback, so its roots go into the scene being
        // built.
        SceneManager.RegisterScene("level", _ => new SceneDataReader("level.scene.json", new NoAssets()).ReadScene("""
            [ { "name": "Camera" },
              { "name": "Hud", "components": [ { "type": "Badge", "fields": { "target": { "ref": "Camera" } } } ] } ]
            """));
        SceneManager.LoadScene("level");
        Host.Step();

        var hud = GameObject.Find("/Hud")!;
        // In a scene, the first part of a reference names a root, so one root can point at
        // another.
        Assert.Same(GameObject.Find("/Camera"), hud.GetComponent<Badge>()!.target);
        Assert.Equal(["Camera", "Hud"], SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name));
    }

    /// <summary>
    /// Each row holds the JSON, the path of the object at fault and a part of the message. The path
    /// is empty when there is no name to give, as with a nameless object or JSON that cannot be
    /// parsed. For a child it runs from the root, as in "A/B".
    /// </summary>
    public static TheoryData<string, string, string> BadData => new()
    {
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"Nope\" } ] }", "A", "type': unknown component type 'Nope'" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"Badge\", \"fields\": { \"nope\": 1 } } ] }", "A", "field 'Badge.nope'" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"Badge\", \"fields\": { \"count\": \"x\" } } ] }", "A", "field 'Badge.count': expected a number" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"Badge\", \"fields\": { \"size\": \"Huge\" } } ] }", "A", "is not one of BadgeSize: Small, Large" },
        { "{ \"name\": \"A\", \"children\": [ { \"name\": \"B\", \"components\": [ { \"type\": \"Badge\", \"fields\": { \"label\": { \"ref\": \"missing\" } } } ] } ] }", "A/B", "the reference 'missing' finds no object" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"Badge\", \"fields\": { \"partner\": { \"ref\": \"\", \"component\": \"Text\" } } } ] }", "A", "has no component 'Text'" },
        { "{ \"name\": \"A\", \"colour\": 1 }", "A", "field 'colour': unknown key" },
        { "{ \"name\": \"A\", \"layer\": 40 }", "A", "a layer is a number from 0 to 31" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"Transform\" } ] }", "A", "not as a component" },
        { "{ \"children\": [] }", "", "every object needs a name" },
        { "{ \"name\": \"A\", ", "", "bad JSON at line" },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void BadDataNamesTheFileTheObjectAndTheField(string json, string objectPath, string expected)
    {
        // Unlike a bundle load, the reader itself throws; the exception carries file and object
        // path as properties besides the message.
        var error = Assert.Throws<SceneDataException>(() => new SceneDataReader("ui/bad.prefab.json", new NoAssets()).ReadTemplate(json));
        Assert.Equal("ui/bad.prefab.json", error.File);
        Assert.Equal(objectPath, error.ObjectPath);
        Assert.Contains(expected, error.Message);
        Assert.StartsWith("ui/bad.prefab.json", error.Message);
    }

    [Fact]
    public void ADataObjectGetsItsFieldsIncludingBase64Bytes()
    {
        var data = ScriptableObject.CreateInstance<SecretData>();
        // Fills an object that already exists. Bytes may be given as base64 text or as a list of
        // numbers, and this input uses both.
        new SceneDataReader("des.asset.json", new NoAssets()).ReadDataObject("""{ "fields": { "KEY": "AAECAwQFBgcICQoLDA0ODw==", "IV": [1, 2, 3], "version": "1" } }""", data);
        // The base64 text decodes to the 16 bytes 0 to 15 in order, so a lost or shifted byte
        // would show.
        Assert.Equal(Enumerable.Range(0, 16).Select(i => (byte)i), data.KEY);
        Assert.Equal(new byte[] { 1, 2, 3 }, data.IV);
        Assert.Equal("1", data.version);
    }
}
