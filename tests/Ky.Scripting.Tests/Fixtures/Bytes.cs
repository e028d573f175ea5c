namespace Ky.Scripting.Tests.Fixtures;

/// <summary>Binary strings in both directions.</summary>
[LuaBind]
public static class Bytes
{
    public static ByteString Echo(ByteString value) => value;

    public static int Length(ByteString value) => value.Length;

    public static int At(ByteString value, int index) => value.Bytes[index];

    /// <summary>Every byte value 0 to 255 once, in order.</summary>
    public static ByteString All() => Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();

    public static byte[] Raw(int count) => new byte[count];

    public static string Hex(byte[] value) => Convert.ToHexString(value);
}
