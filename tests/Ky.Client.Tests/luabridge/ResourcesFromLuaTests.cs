/*
 * Exercises asset bundle loading from Lua against a built package. The class fixture supplies the
 * package folder once for the class, and each test opens its own session from it, binds the types
 * and steps frames until the bundle manager has initialized. After that, scripts can load,
 * instantiate and release assets, and the checks compare what they return.
 */
using Ky.Client.Tests.Resources;
using Ky.Engine.Tests.Net;
using Ky.HotUpdate;
using Ky.LuaBridge;
using Ky.Resources;
using Ky.Scripting;
using Ky.Scripting.Binding;

namespace Ky.Client.Tests.LuaBridge;

public sealed class ResourcesFromLuaTests : IClassFixture<LoaderContent>, IDisposable
{
    readonly ClientSession m_session;
    readonly LuaState m_lua = new();

    public ResourcesFromLuaTests(LoaderContent content)
    {
        m_session = new ClientSession(contentFrom: content.PackageFolder);
        m_lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);
        var operation = AssetBundleManager.Initialize(PackageContent.ManifestName);
        // Initialization finishes over several frames, so the constructor steps the host until it
        // is done; the tests' loads need the manifest in place.
        m_session.Host.StepUntil(operation.IsDone, TimeSpan.FromSeconds(20));
    }

    public void Dispose()
    {
        m_lua.Dispose();
        m_session.Dispose();
    }

    object?[] Run(string code) => m_lua.DoString(code, "resources-test");

    [Fact]
    public void Lua_loads_instantiates_and_releases_through_the_manager()
    {
        // No frame is stepped while the script runs, so its callbacks must fire before each call
        // returns for text, icon and made to be filled. The parentheses around pcall keep only its
        // first result, false, because reading MergerAtlasName raises an error.
        var results = Run($$"""
            local text
            AssetBundleManager.LoadAsset("{{LoaderContent.Panel}}", "label", typeof(TextAsset), function(asset) text = asset.text end)
            local icon
            AssetBundleManager.LoadAsset("{{LoaderContent.Icons}}", "icon", function(sprite) icon = sprite.name end)
            local copy = AssetBundleManager.InstantiateGameObjectLoad("{{LoaderContent.Panel}}", "Panel")
            local made
            AssetBundleManager.InstantiateGameObject("{{LoaderContent.Panel}}", "Panel", function(go) made = go.name end)
            local counted = ResourceManager.Instance:GetLoadedAssetBundle("{{LoaderContent.Panel}}").m_ReferencedCount
            local released = AssetBundleManager.UnloadAssetBundle("{{LoaderContent.Panel}}")
            local after = ResourceManager.Instance:GetLoadedAssetBundle("{{LoaderContent.Panel}}").m_ReferencedCount
            ResourceManager.Instance:UnloadAssetBundle("{{LoaderContent.Panel}}")
            return text, icon, copy.name, made, counted, released, after,
                ResourceManager.Instance:GetLoadedAssetBundle("{{LoaderContent.Panel}}") == nil,
                AssetBundleManager.GetABNamesIsOriginLang("x"), (pcall(function() return AssetBundleManager.MergerAtlasName end))
            """);

        // The label load and the two Panel instantiations each take a reference, giving 3.
        // AssetBundleManager's unload returns true and drops one, leaving 2, whereas
        // ResourceManager's unload removes the bundle although 2 references remain.
        Assert.Equal<object?>(["panel", "icon", "Panel(Clone)", "Panel(Clone)", 3L, true, 2L, true, false, false], results);
    }

    [Fact]
    public void Lua_asks_the_package_asset_list()
    {
        // Asked before the list is set, so the later true can come only from the dictionary entry.
        var before = Run("""return ResourceManager.isApkFileExist("/ui/panel.u3d")""");
        ResourceManager.setApkAssetDic(new Dictionary<string, AssetConfig> { ["/ui/panel.u3d"] = new("/ui/panel.u3d", 10, "md5") });

        var after = Run("""
            local found, entry = ResourceManager.getApkAssetDic():TryGetValue("/ui/panel.u3d")
            return ResourceManager.isApkFileExist("/ui/panel.u3d"), ResourceManager.isApkFileExist("ui/panel.u3d"),
                ResourceManager.isApkFileExist("/UI/panel.u3d"), found, entry.AssetSize
            """);

        Assert.Equal<object?>([false], before);
        // Paths match exactly: a missing leading slash or different case is not found.
        // TryGetValue's out parameter reaches Lua as a second result.
        Assert.Equal<object?>([true, false, false, true, 10L], after);
    }

    [Fact]
    public void Lua_waits_on_an_asynchronous_load()
    {
        // The operation is kept in a Lua global because a local would be gone when this script
        // ends, and the following scripts still need it.
        Run($$"""
            operation = ResourceManager.Instance:LoadAssetAsync("{{LoaderContent.Loose}}", "loose", typeof(TextAsset))
            """);
        // The condition runs a small script between frames, and the list pattern holds only for a
        // single result that is true.
        m_session.Host.StepUntil(() => Run("return operation:IsDone()") is [true], TimeSpan.FromSeconds(20));

        Assert.Equal<object?>(["loose", 1.0], Run("return operation:GetAsset().text, operation.progress"));
    }
}
