namespace Ky.Scripting;

/// <summary>
/// Bytes that cross to Lua as a Lua string and back with every byte intact (0 to 255, zeros
/// included), for binary data such as packets. A <c>string</c> crosses as UTF-8 text instead.
/// The wrapped array is not copied: the caller must not change it while Lua may still receive it.
/// </summary>
public readonly struct ByteString : IEquatable<ByteString>
{
    readonly byte[]? m_bytes;

    public ByteString(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        m_bytes = bytes;
    }

    /// <summary>The bytes; empty for <c>default</c>.</summary>
    public byte[] Bytes => m_bytes ?? [];

    public int Length => Bytes.Length;

    public static implicit operator ByteString(byte[] bytes) => new(bytes);

    public bool Equals(ByteString other) => Bytes.AsSpan().SequenceEqual(other.Bytes);

    public override bool Equals(object? obj) => obj is ByteString other && Equals(other);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.AddBytes(Bytes);
        return hash.ToHashCode();
    }

    public static bool operator ==(ByteString left, ByteString right) => left.Equals(right);

    public static bool operator !=(ByteString left, ByteString right) => !left.Equals(right);

    public override string ToString() => Convert.ToHexString(Bytes);
}
