using Ky.Engine.Assets;
using Ky.Scripting;

namespace Ky.Resources;

/// <summary>The AES key and IV of encrypted content, as a data object shipped with the client.</summary>
[LuaBind]
public sealed class KeyVData : ScriptableObject
{
    const string BuiltInName = "des";

    static KeyVData? s_instance;

    /// <summary>The AES key: 16, 24 or 32 bytes.</summary>
    public byte[] KEY = [];

    /// <summary>The AES IV: 16 bytes.</summary>
    public byte[] IV = [];

    /// <summary>A label of the key pair; nothing reads it.</summary>
    public string version = string.Empty;

    /// <summary>
    /// The key data of the package: the built-in resource "des", loaded on first use and again after the cached
    /// one was destroyed; null when the package has none. Main thread only.
    /// </summary>
    public static KeyVData? Instance
    {
        get
        {
            if (!IsAlive(s_instance))
                s_instance = Ky.Engine.Assets.Resources.Load<KeyVData>(BuiltInName);
            return s_instance;
        }
    }

    /// <summary>Forgets the key data loaded by an ended session.</summary>
    internal static void Reset() => s_instance = null;
}
