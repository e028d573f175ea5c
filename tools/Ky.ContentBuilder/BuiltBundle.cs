using System.Diagnostics.CodeAnalysis;
namespace Ky.ContentBuilder;

/// <summary>A bundle file as built: its bytes, MD5 and the bundles it depends on.</summary>
public sealed record BuiltBundle(string Name, string Variant, byte[] Bytes, IReadOnlyList<string> Dependencies)
{
    [SuppressMessage("Security", "CA5351", Justification = "MD5 is the checksum of the game's formats and protocol; it guards against damage, not attack.")]
    public string Md5 { get; } = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Bytes));
}
