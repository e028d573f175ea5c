namespace Ky.Client.Tests.Interop;

/// <summary>
/// <c>openssl enc</c> in AES-CBC with an explicit key and IV (no salt, no password), its bytes passed
/// through files in a temporary folder of its own.
/// </summary>
public sealed class OpenSslEnc : IDisposable
{
    readonly string m_folder = Directory.CreateTempSubdirectory("ky-openssl-").FullName;
    int m_files;

    public byte[] Encrypt(byte[] plain, byte[] key, byte[] iv) => Run(plain, key, iv, decrypt: false);

    public byte[] Decrypt(byte[] encrypted, byte[] key, byte[] iv) => Run(encrypted, key, iv, decrypt: true);

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    byte[] Run(byte[] input, byte[] key, byte[] iv, bool decrypt)
    {
        var number = ++m_files;
        var inputPath = Path.Combine(m_folder, $"{number}.in");
        var outputPath = Path.Combine(m_folder, $"{number}.out");
        File.WriteAllBytes(inputPath, input);
        List<string> arguments =
        [
            "enc", $"-aes-{key.Length * 8}-cbc", decrypt ? "-d" : "-e", "-nosalt",
            "-K", Convert.ToHexString(key), "-iv", Convert.ToHexString(iv),
            "-in", inputPath, "-out", outputPath,
        ];
        Tool.Run("openssl", arguments);
        return File.ReadAllBytes(outputPath);
    }
}
