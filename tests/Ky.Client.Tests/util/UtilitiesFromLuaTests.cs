/*
 * Runs small Lua scripts against the bound RSAHelper, GameUtil and FileUtil, to show that texts,
 * booleans, objects and errors cross between Lua and C# as they should. The constructor binds the
 * engine's and the client's types to a fresh Lua state, and a script returns its findings as one
 * string joined with bars.
 */
using Ky.LuaBridge;
using Ky.Scripting;
using Ky.Scripting.Binding;

namespace Ky.Client.Tests.Util;

public sealed class UtilitiesFromLuaTests : IDisposable
{
    readonly ClientSession m_session = new();
    readonly LuaState m_lua = new();

    public UtilitiesFromLuaTests() => m_lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);

    public void Dispose()
    {
        // Closed in the reverse of the order in which the two were made.
        m_lua.Dispose();
        m_session.Dispose();
    }

    [Fact]
    public void LuaEncryptsForAPublicKeyAndTheKeyPairDecrypts()
    {
        var result = m_lua.DoString(
            """
            local pair = RSAHelper.Create()
            local cipher = RSAHelper.EncryptToBase64(pair:GetPublicKey(), "角色登录", true)
            local public = RSAHelper.New(512)
            public:SetPublicKey(pair:GetPublicKey())
            return pair:Decrypt(cipher, true) .. "|" .. public:Decrypt(cipher, true) .. "|" .. RSAHelper.DecryptToBase64(pair:GetPrivateKey(), cipher, true)
            """, "rsa");

        // The middle part is empty because an object holding only a public key answers Decrypt
        // with an empty string.
        Assert.Equal("角色登录||角色登录", Assert.Single(result));
    }

    [Fact]
    public void ACipherTextThatDoesNotDecryptIsOneScriptErrorLine()
    {
        var error = Assert.Throws<LuaException>(() => m_lua.DoString(
            "local pair = RSAHelper.Create(); return pair:Decrypt(RSAHelper.Create():Encrypt('x', false), false)", "rsa"));

        // The C# exception reaches the script as a Lua error: the chunk name and line come first,
        // then the bound method and the message.
        Assert.Equal(
            "rsa:1: RSAHelper.Decrypt: The cipher text does not decrypt with this 1024-bit key and PKCS#1 v1.5 padding: it is damaged, or made with another key or padding.",
            error.Message);
    }

    [Fact]
    public void LuaWritesReadsPacksAndUnpacksFilesOfTheDataFolder()
    {
        var result = m_lua.DoString(
            """
            local data = GameUtil.DataPath
            local answer = FileUtil.WriteBytesFile("saves/a.bin", "abc")
            FileUtil.PackFiles(data .. "saves.zip", data .. "saves")
            local unpacked = FileUtil.UnpackFiles(data .. "saves.zip", data .. "copy/")
            return tostring(answer) .. "|" .. tostring(unpacked) .. "|" .. FileUtil.ReadBytesFile("copy/a.bin") .. "|" .. FileUtil.GetFileSize(data .. "copy/a.bin")
            """, "files");

        // The leading false is what WriteBytesFile answers here although the file was written, as
        // reading back abc shows. PackFiles names entries below the folder it is given, so a.bin
        // comes out directly in copy.
        Assert.Equal("false|true|abc|3", Assert.Single(result));
    }
}
