/*
 * Checks that text assets, built into the package or held in a bundle, come back as raw bytes to
 * C# and to Lua. The constructor writes a small source tree to a temporary folder, builds a
 * content package from it and opens the client session on that package, so the build has to come
 * before the session.
 */
using Ky.ContentBuilder;
using Ky.Engine.Tests.Net;
using Ky.LuaBridge;
using Ky.Net;
using Ky.Resources;
using Ky.Scripting;
using Ky.Scripting.Binding;

namespace Ky.Client.Tests.Net;

public sealed class PacketUtilTests : IDisposable
{
    const string Protos = "protos.u3d";

    readonly string m_root = Directory.CreateTempSubdirectory("ky-packet-util-").FullName;
    readonly ClientSession m_session;

    public PacketUtilTests()
    {
        var source = Path.Combine(m_root, "source");
        // The folder decides how an asset is reached: files under resources are loaded by path
        // without extension, here "proto/login", and those under bundles/protos.u3d through the
        // bundle of that name.
        Write(source, "resources/proto/login.txt", "message Login { string name = 1; }");
        Write(source, "bundles/protos.u3d/chat.txt", "message Chat { string line = 1; }");
        Write(source, "bundles/protos.u3d/tick.txt", "message Tick { int64 clock = 1; }");
        var package = new Ky.ContentBuilder.ContentBuilder(new BuildOptions { Source = source, Output = Path.Combine(m_root, "out") }).Build().PackageFolder;
        m_session = new ClientSession(contentFrom: package);
    }

    [Fact]
    public void ABuiltInTextAssetComesBackAsItsBytesAndAMissingOneIsAnError()
    {
        Assert.Equal("message Login { string name = 1; }"u8.ToArray(), PacketUtil.GetProtoBytes("proto/login").Bytes);
        Assert.Throws<FileNotFoundException>(() => PacketUtil.GetProtoBytes("proto/missing"));
    }

    [Fact]
    public void EveryTextAssetOfABundleComesBackAsBytesToLuaAndAnUnknownBundleIsNil()
    {
        // The manifest has to be loaded before a bundle can be asked for by name, and the
        // operation completes only while frames are stepped.
        var operation = AssetBundleManager.Initialize(PackageContent.ManifestName);
        m_session.Host.StepUntil(operation.IsDone, TimeSpan.FromSeconds(20));
        using var lua = new LuaState();
        lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);
        // The returned array is indexed from 0, unlike a Lua table. The texts are sorted so that
        // the result does not depend on the order of assets within the bundle.
        var results = lua.DoString($$"""
            local all = PacketUtil.GetAllProtoBytes("{{Protos}}")
            local texts = {}
            for i = 0, #all - 1 do texts[#texts + 1] = all[i] end
            table.sort(texts)
            return #all, texts[1], texts[2], PacketUtil.GetAllProtoBytes("nowhere.u3d"), PacketUtil.GetProtoBytes("proto/login")
            """, "packet-util-test");
        Assert.Equal(new object?[] { 2L, "message Chat { string line = 1; }", "message Tick { int64 clock = 1; }", null,
            "message Login { string name = 1; }" }, results);
    }

    public void Dispose()
    {
        // The session reads from the package under m_root, so it ends before the folder is
        // deleted.
        m_session.Dispose();
        Directory.Delete(m_root, recursive: true);
    }

    static void Write(string root, string path, string text)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
