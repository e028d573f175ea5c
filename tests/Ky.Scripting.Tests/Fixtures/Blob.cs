namespace Ky.Scripting.Tests.Fixtures;

/// <summary>A small object that keeps a large block of C# memory alive.</summary>
[LuaBind]
public sealed class Blob(int megabytes)
{
    readonly byte[] m_bytes = new byte[megabytes << 20];

    public int Length => m_bytes.Length;
}
