/*
 * Checks how the assembler cuts a byte stream, arriving in chunks of any size, back into whole
 * frames. AddData queues a chunk and IncomingData works through the queue, calling
 * SendMessageCallback once per completed frame before it returns, so results can be asserted
 * straight after it. Bytes of an unfinished frame wait in the buffer, and writeIndex tells how
 * many. A wrong sync byte throws away what is buffered, and assembly resumes with the next chunk.
 */
using Ky.Net;

namespace Ky.Client.Tests.Net;

public sealed class SocketMessageProcessTests
{
    readonly SocketMessageProcess m_assembler = new();
    readonly List<byte[]> m_frames = [];

    public SocketMessageProcessTests() => m_assembler.SendMessageCallback += m_frames.Add;

    [Fact]
    public void AFrameSplitIntoThreeChunksAtAnyTwoOffsetsArrivesOnceWholeAfterTheThird()
    {
        var frame = Frames.Make(Frames.Body(20, 1));
        // The frame has 28 bytes, so the loops try 351 pairs of cuts, including those that fall
        // inside the 8-byte header, where the body length is not yet known. One assembler serves
        // them all, so anything left over from one pair would upset the next.
        for (var first = 1; first < frame.Length - 1; first++)
        {
            for (var second = first + 1; second < frame.Length; second++)
            {
                m_frames.Clear();
                Feed(frame[..first]);
                Feed(frame[first..second]);
                Assert.Empty(m_frames);
                Feed(frame[second..]);
                Assert.Equal(frame, Assert.Single(m_frames));
                Assert.Equal(0, m_assembler.writeIndex);
            }
        }
    }

    [Fact]
    public void TwoAndAHalfFramesInAChunkDeliverTwoAndTheHalfCompletesWithTheNextChunk()
    {
        var frames = new[] { Frames.Make(Frames.Body(30, 1)), Frames.Make(Frames.Body(40, 2)), Frames.Make(Frames.Body(50, 3)) };
        var stream = frames.SelectMany(f => f).ToArray();
        // The frames take 38, 48 and 58 bytes, so the cut falls at 38 + 48 + 29 = 115 and 29 bytes
        // of the third stay buffered.
        var cut = frames[0].Length + frames[1].Length + frames[2].Length / 2;

        Feed(stream[..cut]);
        Assert.Equal(frames[..2], m_frames);
        Assert.Equal(frames[2].Length / 2, m_assembler.writeIndex);

        Feed(stream[cut..]);
        Assert.Equal(frames, m_frames);
    }

    [Fact]
    public void AFrameWithAnEmptyBodyIsDeliveredAsItsEightByteHeader()
    {
        var empty = Frames.Make([]);
        // The one-byte frame behind the empty one shows that a body length of 0 uses up exactly
        // the header: one byte more or less and the second frame would not start at its sync byte.
        Feed([.. empty, .. Frames.Make([9])]);
        Assert.Equal(8, m_frames[0].Length);
        Assert.Equal(empty, m_frames[0]);
        Assert.Equal(2, m_frames.Count);
    }

    [Fact]
    public void SevenBufferedBytesAreNotExaminedEvenWithAWrongFirstByte()
    {
        // A header takes 8 bytes, and the sync byte is checked only once that many are there, so
        // the wrong first byte 1 goes unnoticed for now.
        Feed([1, 2, 3, 4, 5, 6, 7]);
        Assert.Equal(7, m_assembler.writeIndex);
        Assert.Empty(m_frames);
    }

    [Fact]
    public void AWrongSyncByteEmptiesTheBufferAndAChunkAtAFrameBoundaryIsAssembledAfterIt()
    {
        var frame = Frames.Make(Frames.Body(12, 4));
        var lostStep = Frames.Make(Frames.Body(12, 5));
        lostStep[0] = 27;
        // Both frames travel in one chunk, so the good one is lost with the bad. The assembler
        // does not search for the next sync byte within the data it holds.
        Feed([.. lostStep, .. frame]);
        Assert.Empty(m_frames);
        Assert.Equal(0, m_assembler.writeIndex);

        Feed(frame);
        Assert.Equal(frame, Assert.Single(m_frames));
    }

    [Fact]
    public void AReceiverThatClearsTheAssemblerGetsNoMoreFramesAndTheQueuedChunksAreDropped()
    {
        var assembler = new SocketMessageProcess();
        var delivered = 0;
        assembler.SendMessageCallback += _ =>
        {
            delivered++;
            assembler.Clear();
        };
        var frame = Frames.Make(Frames.Body(5, 6));
        // Three frames are waiting when the first is delivered: its neighbour in the same chunk
        // and one in a chunk of its own. The Clear inside the callback must drop both, and the
        // frame added afterwards is not delivered either, so the count stays at 1.
        assembler.AddData([.. frame, .. frame], frame.Length * 2);
        assembler.AddData(frame, frame.Length);
        assembler.IncomingData();
        assembler.AddData(frame, frame.Length);
        assembler.IncomingData();
        Assert.Equal(1, delivered);
    }

    [Fact]
    public void ABiggestFrameOfMaximalBodyArrivesWholeThroughReceiveSizedChunks()
    {
        var frame = Frames.Make(Frames.Body(ushort.MaxValue, 7));
        for (var offset = 0; offset < frame.Length; offset += StateObject.BufferSize)
            Feed(frame[offset..Math.Min(frame.Length, offset + StateObject.BufferSize)]);
        // The largest body, 65,535 bytes, and the 8 header bytes make 65,543.
        Assert.Equal(65_543, Assert.Single(m_frames).Length);
        Assert.Equal(frame, m_frames[0]);
    }

    [Fact]
    public void ChunksLargerThanTheAssemblyBufferAreCopiedInPiecesAndEveryFrameArrives()
    {
        // Forty frames of 60,008 bytes make one chunk of 2,400,320 bytes, which has to be
        // assembled and delivered piece by piece.
        var frames = Enumerable.Range(0, 40).Select(i => Frames.Make(Frames.Body(60_000, i))).ToArray();
        var stream = frames.SelectMany(f => f).ToArray();
        Feed(stream);
        Assert.Equal(frames, m_frames);
    }

    [Fact]
    public void AnAppendedReceiveBufferGoesBackToThePoolToBeHandedOutNext()
    {
        var buffer = StateObject.SpawnBuffer();
        Frames.Make([1, 2]).CopyTo(buffer, 0);
        // The frame fills 10 bytes of the pooled buffer, 8 of header and 2 of body, and the count
        // tells the assembler to ignore the rest. After IncomingData the caller no longer owns the
        // buffer, since the pool may hand it out again.
        m_assembler.AddData(buffer, 10);
        m_assembler.IncomingData();
        Assert.Same(buffer, StateObject.SpawnBuffer());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void RandomChunkingsWithCorruptBytesLoseNoFrameAfterACleanBoundary(int seed)
    {
        // A fixed seed repeats the same chunks and damage on each run, so a failure can be
        // reproduced.
        var random = new System.Random(seed);
        for (var round = 0; round < 50; round++)
        {
            var assembler = new SocketMessageProcess();
            var received = new List<byte[]>();
            assembler.SendMessageCallback += received.Add;

            // Garbage of any kind, then a frame whose sync byte is wrong, ends in a chunk of its own: after it the
            // assembler has lost step and starts again at the next chunk, which begins at a frame boundary.
            var garbage = new byte[random.Next(0, 300)];
            random.NextBytes(garbage);
            var broken = Frames.Make(Frames.Body(random.Next(0, 200), round));
            broken[0] = NotSync(random);
            byte[] lostStep = [.. garbage, .. broken];
            // The first byte must be wrong even when the garbage is not empty. A sync byte there
            // by chance could announce a long body, and the assembler would wait for it and
            // swallow the clean frames. The broken frame brings at least 8 bytes, so the check
            // does take place in this chunk.
            lostStep[0] = NotSync(random);
            assembler.AddData(lostStep, lostStep.Length);
            assembler.IncomingData();
            Assert.Equal(0, assembler.writeIndex);

            var clean = Enumerable.Range(0, random.Next(1, 30))
                .Select(i => Frames.Make(Frames.Body(random.Next(0, 3000), round * 100 + i), (ushort)i, (ushort)(i + 1)))
                .ToArray();
            var stream = clean.SelectMany(f => f).ToArray();
            for (var offset = 0; offset < stream.Length;)
            {
                var size = Math.Min(stream.Length - offset, random.Next(1, StateObject.BufferSize + 1));
                var chunk = StateObject.SpawnBuffer();
                Array.Copy(stream, offset, chunk, 0, size);
                assembler.AddData(chunk, size);
                offset += size;
                // Assembling after about one chunk in three lets several pile up in the queue, so
                // both single and queued chunks are tried. The call after the loop handles
                // whatever is left.
                if (random.Next(3) == 0)
                    assembler.IncomingData();
            }
            assembler.IncomingData();

            Assert.Equal(clean, received);

            // Then bytes damaged anywhere: frames may be lost, but whatever arrives is one whole frame as laid out.
            received.Clear();
            var damaged = stream.ToArray();
            // One to nine bytes are overwritten, perhaps in a length field, so the frames that
            // come out need not be those that went in.
            for (var hits = random.Next(1, 10); hits > 0; hits--)
                damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            for (var offset = 0; offset < damaged.Length;)
            {
                var size = Math.Min(damaged.Length - offset, random.Next(1, StateObject.BufferSize + 1));
                assembler.AddData(damaged[offset..(offset + size)], size);
                offset += size;
            }
            assembler.IncomingData();
            // The one promise left is that a frame is as long as its own header says: length bytes
            // 44 and 1 mean a body of 44 + 256 = 300 and a frame of 308.
            Assert.All(received, frame => Assert.Equal(8 + (frame[1] | (frame[2] << 8)), frame.Length));
        }
    }

    /// <summary>
    /// Next leaves out its upper bound, so the draw is 0 to 254; a draw equal to the sync byte is
    /// replaced by 29.
    /// </summary>
    static byte NotSync(System.Random random) => (byte)(random.Next(0, 255) is var b && b == SocketMessageProcess.msgHeaderFlag ? 29 : b);

    /// <summary>
    /// Queues one chunk and assembles it at once, so the frames it completes are in m_frames when
    /// this returns.
    /// </summary>
    void Feed(byte[] chunk)
    {
        m_assembler.AddData(chunk, chunk.Length);
        m_assembler.IncomingData();
    }
}
