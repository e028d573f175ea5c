/*
 * Compares XXTEA with a public node package, run through XxteaNodePeer, for each pairing of the
 * inputs and keys below. Equal cipher texts and decryption in both directions show that either
 * side can read what the other wrote.
 */
using System.Text;
using Ky.Client.Tests.Interop;
using Ky.Util;

namespace Ky.Client.Tests.Util;

public sealed class XXTEAInteropTests(XxteaNodePeer peer) : IClassFixture<XxteaNodePeer>
{
    /// <summary>
    /// Looked up by name, so a test case carries a short readable label instead of bytes. The
    /// lengths lie around the borders of 4-byte words.
    /// </summary>
    static readonly Dictionary<string, byte[]> s_inputs = new()
    {
        ["empty"] = [],
        ["1 byte"] = "K"u8.ToArray(),
        ["3 bytes"] = "Ky!"u8.ToArray(),
        ["4 bytes"] = "Ky!!"u8.ToArray(),
        ["5 bytes"] = "hello"u8.ToArray(),
        ["7 bytes"] = "content"u8.ToArray(),
        ["8 bytes"] = [0x00, 0xFF, 0x10, 0x80, 0x7F, 0x01, 0xFE, 0x00],
        ["1000 random bytes"] = RandomBytes(1000, seed: 20240),
        ["Chinese text"] = Encoding.UTF8.GetBytes("资源更新完成，欢迎回到游戏！"),
    };

    /// <summary>
    /// In UTF-8 these are 6, 16, 31, 10 and 24 bytes: shorter than, equal to and longer than the 16
    /// that a key uses.
    /// </summary>
    static readonly string[] s_keys =
    [
        "tiblok",
        "0123456789abcdef",
        "a key longer than sixteen bytes",
        "密钥🔑",
        "内容密钥内容密钥",
    ];

    public static TheoryData<string, string> Cases
    {
        get
        {
            var cases = new TheoryData<string, string>();
            foreach (var input in s_inputs.Keys)
            {
                foreach (var key in s_keys)
                    cases.Add(input, key);
            }
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void OursEqualsThePublicPackageAndEachReadsTheOther(string input, string key)
    {
        var plain = s_inputs[input];

        var ours = XXTEA.Encrypt(plain, key);
        var theirs = peer.Encrypt(plain, key);

        Assert.Equal(theirs, ours);
        Assert.Equal(plain, XXTEA.Decrypt(theirs, key));
        Assert.Equal(plain, peer.Decrypt(ours, key));
    }

    static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        // The fixed seed gives the same bytes in each run, so a failure can be repeated.
        new System.Random(seed).NextBytes(bytes);
        return bytes;
    }
}
