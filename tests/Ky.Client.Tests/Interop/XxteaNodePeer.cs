using System.Reflection;

namespace Ky.Client.Tests.Interop;

/// <summary>
/// The public npm XXTEA package run through node, for comparing ciphertexts byte for byte. Its packages are
/// installed from the committed lock file the first time a test run needs them.
/// </summary>
public sealed class XxteaNodePeer
{
    readonly string m_folder;

    public XxteaNodePeer()
    {
        m_folder = typeof(XxteaNodePeer).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(attribute => attribute.Key == "InteropFolder").Value!;
        if (!Directory.Exists(Path.Combine(m_folder, "node_modules", "xxtea-node")))
            Tool.Run("npm", ["ci", "--no-audit", "--no-fund"], m_folder);
    }

    public byte[] Encrypt(byte[] data, string key) =>
        Convert.FromHexString(Run("encrypt", key, data) ?? throw new InvalidOperationException("The peer refused to encrypt."));

    /// <summary>The plain bytes, or null where the peer refuses the ciphertext.</summary>
    public byte[]? Decrypt(byte[] data, string key) => Run("decrypt", key, data) is { } hex ? Convert.FromHexString(hex) : null;

    string? Run(string operation, string key, byte[] data)
    {
        var printed = Tool.Run("node", ["xxtea-peer.js", operation, key, Convert.ToHexString(data)], m_folder).Trim();
        return printed == "null" ? null : printed;
    }
}
