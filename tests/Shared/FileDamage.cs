namespace Ky.Tests.Shared;

/// <summary>
/// Damages a file as a careless user or a broken disk would: "missing", "empty", "truncated" (to <c>keep</c>
/// bytes, half the file when not given) or "random" (noise of <c>noise</c> bytes from <c>seed</c>). Shared by the
/// test projects as a linked file.
/// </summary>
static class FileDamage
{
    public static void Apply(string path, string how, int? keep = null, int noise = 600, int seed = 5)
    {
        switch (how)
        {
            case "missing":
                File.Delete(path);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "truncated":
                var bytes = File.ReadAllBytes(path);
                File.WriteAllBytes(path, bytes[..(keep ?? bytes.Length / 2)]);
                break;
            case "random":
                var random = new byte[noise];
                new System.Random(seed).NextBytes(random);
                File.WriteAllBytes(path, random);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(how), how, "missing, empty, truncated or random");
        }
    }
}
