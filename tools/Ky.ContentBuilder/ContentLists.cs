/*
 * Renders the texts that describe a content version as UTF-8 bytes. They form a chain: the bytes
 * from AssetList go into VersionFile or ServerDocument, which store their MD5, so callers must
 * pass exactly the bytes they write to disk.
 */
using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;

namespace Ky.ContentBuilder;

/// <summary>The text lists of a content version: the asset list, the installed version file and the server version document.</summary>
public static class ContentLists
{
    /// <summary>"wwwResource.txt": "/" + file name, "$", size, "$", lower-case MD5; line feeds only.</summary>
    public static byte[] AssetList(IEnumerable<(string File, byte[] Bytes)> files)
    {
        var text = new StringBuilder();
        // Lines keep the caller's order, and the size counts bytes. A file a.u3d of 3 bytes gives
        // "/a.u3d$3$" and its 32 hex digits.
        foreach (var (file, bytes) in files)
            text.Append('/').Append(file).Append('$').Append(bytes.Length).Append('$').Append(Md5(bytes)).Append('\n');
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>"newVersion.txt" of the package.</summary>
    public static byte[] VersionFile(string packageVersion, string assetVersion, byte[] assetList) =>
        Encoding.UTF8.GetBytes($"apkVersion:{packageVersion}\nassetVersion:{assetVersion}\nassetChecksum:{Md5(assetList)}");

    /// <summary>The server version document: the values are grandchildren of the root.</summary>
    public static byte[] ServerDocument(BuildOptions options, string serverVersion, byte[] serverAssetList)
    {
        var document = new XDocument(
            new XDeclaration("1.0", "utf-8", null),
            new XElement("config",
                new XElement("version",
                    new XElement("AssetRoot", options.AssetRoot),
                    new XElement("assetVersion", serverVersion),
                    new XElement("assetChecksum", Md5(serverAssetList)),
                    new XElement("apkVersion", options.PackageVersion),
                    new XElement("min_serverid", options.MinServerId),
                    new XElement("max_serverid", options.MaxServerId))));
        using var stream = new MemoryStream();
        // The writer is disposed before ToArray, because it buffers and the stream would otherwise
        // lack the end of the document. No byte order mark and a fixed line feed keep the bytes
        // the same on every system, which the signature over them relies on.
        using (var writer = System.Xml.XmlWriter.Create(stream, new System.Xml.XmlWriterSettings { Indent = true, Encoding = new UTF8Encoding(false), NewLineChars = "\n" }))
            document.Save(writer);
        return stream.ToArray();
    }

    [SuppressMessage("Security", "CA5351", Justification = "MD5 is the checksum of the game's formats and protocol; it guards against damage, not attack.")]
    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));
}
