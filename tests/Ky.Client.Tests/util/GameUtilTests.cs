/*
 * Checks GameUtil's mixed helpers: stored switches, folder paths, text files, hashes, and
 * operations on transforms, cameras and components. Each test runs inside its own ClientSession,
 * which supplies the data and content folders and is disposed afterwards. Several tests write to
 * StoredSettings directly and then read through GameUtil, which shows whether a property keeps its
 * first answer or looks again. The scene tests build small object trees and compare exact
 * positions, masks and layers.
 */
using Ky.Boot;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Util;

namespace Ky.Client.Tests.Util;

public sealed class GameUtilTests : IDisposable
{
    readonly ClientSession m_session = new();

    public void Dispose() => m_session.Dispose();

    [Fact]
    public void TheDebugSwitchIsReadOnceAndStored()
    {
        // This first read fixes the answer. The 1 stored next goes unnoticed, and only the setter
        // changes what the property gives, so a direct write to the settings is no way to switch
        // debugging on during a run.
        Assert.False(GameUtil.isDebug);
        StoredSettings.SetInt(GameUtil.localDebugKey, 1);
        Assert.False(GameUtil.isDebug);

        GameUtil.isDebug = true;

        Assert.True(GameUtil.isDebug);
        Assert.Equal(1, StoredSettings.GetInt(GameUtil.localDebugKey));
    }

    [Fact]
    public void TheBaseResourcesCountOnlyForThisPackageVersion()
    {
        // The flag is kept as a version number, not as 0 or 1. A value left by another package
        // version reads as false, so the base resources count as missing after an update.
        StoredSettings.SetInt("is_DownBaseRes", 1000);
        Assert.False(GameUtil.isDownBaseRes);

        GameUtil.isDownBaseRes = true;
        Assert.Equal(CurrentBundleVersion.versionCode, StoredSettings.GetInt("is_DownBaseRes"));
        Assert.True(GameUtil.isDownBaseRes);
        // Clearing stores 0 and does not keep the version number.
        GameUtil.isDownBaseRes = false;
        Assert.Equal(0, StoredSettings.GetInt("is_DownBaseRes"));
    }

    [Fact]
    public void TheStoredPlatformOverridesTheConfiguredOne()
    {
        Assert.True(GameUtil.IsTaptapPlatform);
        // Unlike the debug switch, the platform is looked up again: it was already asked for
        // above, and the stored value still takes effect.
        StoredSettings.SetString("ky_local_platform", "steam");

        Assert.Equal("steam", GameUtil.gamePlatform);
        Assert.False(GameUtil.IsTaptapPlatform);
    }

    [Fact]
    public void TheFoldersEndWithASlash()
    {
        // With the slash included, a file name can be appended directly.
        Assert.Equal(m_session.Data + "/", GameUtil.DataPath);
        Assert.Equal(m_session.Content + "/", GameUtil.StreamingAssets);
        Assert.Equal(GameUtil.StreamingAssets, GameUtil.AssetBundlePath);
    }

    [Fact]
    public void TextFilesUnderTheDataFolder()
    {
        // The longer text goes first so that a write that failed to cut the file would leave its
        // tail behind the shorter one.
        GameUtil.WriteStringFile("a/b.txt", "a much longer first text");
        GameUtil.WriteStringFile("a/b.txt", "héllo");

        Assert.Equal("héllo", GameUtil.ReadFile("a/b.txt"));
        // A missing file and a missing folder both give null, so the caller has to check before
        // using the text.
        Assert.Null(GameUtil.ReadFile("a/missing.txt"));
        Assert.Null(GameUtil.ReadFile("missing/b.txt"));
    }

    [Fact]
    public void HashesAndBase64()
    {
        // The digest is lower-case hex of the well-known MD5 test input "abc". Base64 works on
        // UTF-8 bytes: the two characters are six bytes and so give eight letters without padding.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", GameUtil.md5("abc"));
        Assert.Equal("5pel5pys", GameUtil.Base64Encode("日本"));
        Assert.Equal("日本", GameUtil.Base64Decode("5pel5pys"));
        Assert.Equal(StringHash.Compute("pool"), GameUtil.StringToHash("pool"));
    }

    /// <summary>
    /// The mask is 1 shifted left by the layer. C# uses only the low five bits of an int shift
    /// count, so layer 33 acts as layer 1 and gives 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 32)]
    [InlineData(33, 2)]
    public void TheCullingMaskIsTheLayersBit(int layer, int mask)
    {
        var camera = new GameObject("cam").AddComponent<Camera>();

        GameUtil.CullingMask(camera, layer);
        Assert.Equal(mask, camera.cullingMask);
        // Further layers are combined by OR: layers 5 and 9 give 32 | 512 = 544.
        GameUtil.CullingMask(camera, layer, 9);
        Assert.Equal(mask | 512, camera.cullingMask);
    }

    /// <summary>
    /// With the object at 10 and the target at 100, operation 0 sets the value, 1 and 2 add it to
    /// or subtract it from the object's own position (11 and 9), and 3 and 4 do the same from the
    /// target (101 and 99). The unknown operation 7 moves nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 2f, 3f)]
    [InlineData(1, 11f, 12f, 13f)]
    [InlineData(2, 9f, 8f, 7f)]
    [InlineData(3, 101f, 102f, 103f)]
    [InlineData(4, 99f, 98f, 97f)]
    [InlineData(7, 10f, 10f, 10f)]
    public void SetTransformPositionByOperation(int operation, float x, float y, float z)
    {
        var moved = new GameObject("moved").transform;
        moved.position = new Vector3(10f, 10f, 10f);
        var target = new GameObject("target").transform;
        target.position = new Vector3(100f, 100f, 100f);

        GameUtil.SetTransformPosition(moved, 1f, 2f, 3f, operation, target);

        Assert.Equal(new Vector3(x, y, z), moved.position);
    }

    [Fact]
    public void DistancesLerpsAndLayers()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.position = new Vector3(0f, 0f, 50f);
        // The two are 50 apart along z and still count as 0 apart, so depth plays no part in this
        // distance.
        Assert.Equal(0f, GameUtil.GetTransformDistance(a, b));
        // The factor is held at 1: going on to 1.5 would give (3, 6, 0).
        Assert.Equal(new Vector3(2f, 4f, 0f), GameUtil.CustomVector3Lerp(Vector3.zero, new Vector3(2f, 4f, 0f), 1.5f));

        // SetLayer walks down from the given transform, so b must be a child before the call to
        // receive the layer too.
        b.SetParent(a);
        GameUtil.SetLayer(a, 9);
        Assert.Equal((9, 9), (a.gameObject.layer, b.gameObject.layer));
    }

    [Fact]
    public void InCameraAsksTheFirstChildsRenderer()
    {
        Screen.SetResolution(200, 100);
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.transform.position = new Vector3(0f, 0f, -10f);
        var unit = new GameObject("Unit");
        // Without a child, or with a child that has no renderer, there is nothing to test and the
        // answer is true. A false therefore needs a renderer that is really out of view.
        Assert.True(GameUtil.InCamera(unit));
        var body = new GameObject("Body");
        body.transform.SetParent(unit.transform, false);
        Assert.True(GameUtil.InCamera(unit));

        var sprite = body.AddComponent<SpriteRenderer>();
        sprite.sprite = Ky.Engine.Assets.Sprite.Create(new Ky.Engine.Assets.Texture2D(10, 10), new Rect(0f, 0f, 10f, 10f), new Vector2(0.5f, 0.5f));
        Assert.True(GameUtil.InCamera(unit));
        // Moving the unit carries its child along, so the sprite leaves the view although only the
        // parent was touched.
        unit.transform.position = new Vector3(100f, 0f, 0f);
        Assert.False(GameUtil.InCamera(unit));
    }

    [Fact]
    public void ComponentsByNameAndParents()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var camera = parent.AddComponent<Camera>();

        // The camera sits on the parent alone, so finding it from the child shows that the search
        // climbs.
        Assert.Same(camera, GameUtil.FindInParents(child, typeof(Camera)));
        Assert.Null(GameUtil.FindInParents(null, typeof(Camera)));
        // The parent already has a camera, and adding by name returns that one instead of a
        // second. An unknown name gives null without raising.
        Assert.Same(camera, GameUtil.AddComponent(parent, "Camera"));
        Assert.Null(GameUtil.AddComponent(parent, "NoSuchComponent"));
        Assert.Null(GameUtil.GetComponent(null, "Camera"));
        // The short name is enough; the caller does not give the namespace.
        Assert.Equal(typeof(GameUtil), GameUtil.GetType("GameUtil"));
        Assert.Null(GameUtil.GetType(""));
    }
}
