using Ky.Engine.Assets;

namespace Ky.Engine.Tests.Bundles;

/// <summary>A data object as content stores them.</summary>
public sealed class SecretData : ScriptableObject
{
    public byte[] KEY = [];
    public byte[] IV = [];
    public string version = "";
}
