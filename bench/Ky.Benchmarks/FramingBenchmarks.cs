using BenchmarkDotNet.Attributes;
using Ky.Net;

namespace Ky.Benchmarks;

/// <summary>
/// A stream of frames, as 5000-byte receive chunks, through the packet assembler and the codec's decode (what the game
/// client does with each frame), against copying the same bytes once (the baseline): 256 KiB, which stays in the
/// cache, and 32 MiB, which comes from main memory as received bytes do. Target: with 1,000-byte bodies at least 20 %
/// of the copy's bytes per second, a ratio of 5 at most.
/// </summary>
[MemoryDiagnoser]
public class FramingBenchmarks
{
    readonly FrameCodec m_codec = new();
    byte[][] m_chunks = [];
    int[] m_chunkLengths = [];
    byte[] m_stream = [];
    byte[] m_copy = [];
    SocketMessageProcess? m_assembler;
    long m_decoded;

    [Params(100, 1000)]
    public int BodyLength { get; set; }

    [Params(256 * 1024, 32 * 1024 * 1024)]
    public int StreamBytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var frame = m_codec.Encode(new byte[BodyLength], 7, 1)!;
        var frames = StreamBytes / frame.Length;
        m_stream = new byte[frames * frame.Length];
        for (var i = 0; i < frames; i++)
            frame.CopyTo(m_stream, i * frame.Length);
        m_copy = new byte[m_stream.Length];
        var count = (m_stream.Length + StateObject.BufferSize - 1) / StateObject.BufferSize;
        // One byte longer than a receive buffer, so that the assembler's return to the pool keeps none of them.
        m_chunks = [.. Enumerable.Range(0, count).Select(_ => new byte[StateObject.BufferSize + 1])];
        m_chunkLengths = new int[count];
        for (var i = 0; i < count; i++)
        {
            var offset = i * StateObject.BufferSize;
            m_chunkLengths[i] = Math.Min(StateObject.BufferSize, m_stream.Length - offset);
            Array.Copy(m_stream, offset, m_chunks[i], 0, m_chunkLengths[i]);
        }
        m_assembler = new SocketMessageProcess();
        m_assembler.SendMessageCallback += frameBytes => m_decoded += m_codec.Decode(frameBytes, out _, out _)!.Length;
    }

    [Benchmark(Baseline = true)]
    public void CopyTheBytes() => Buffer.BlockCopy(m_stream, 0, m_copy, 0, m_stream.Length);

    [Benchmark]
    public long AssembleAndDecode()
    {
        for (var i = 0; i < m_chunks.Length; i++)
            m_assembler!.AddData(m_chunks[i], m_chunkLengths[i]);
        m_assembler!.IncomingData();
        return m_decoded;
    }
}
