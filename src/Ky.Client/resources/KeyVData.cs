using Ky.Engine.Assets;

namespace Ky.Resources;

/// <summary>The AES key and IV of encrypted content, as a data object shipped with the client.</summary>
public sealed class KeyVData : ScriptableObject
{
    /// <summary>The AES key: 16, 24 or 32 bytes.</summary>
    public byte[] KEY = [];

    /// <summary>The AES IV: 16 bytes.</summary>
    public byte[] IV = [];

    /// <summary>A label of the key pair; nothing reads it.</summary>
    public string version = string.Empty;
}
