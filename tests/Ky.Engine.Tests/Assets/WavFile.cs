using System.Buffers.Binary;
using System.Text;

namespace Ky.Engine.Tests.Assets;

/// <summary>Lays out RIFF/WAVE files byte by byte for tests, so that reading is checked against known samples.</summary>
static class WavFile
{
    public const int Pcm = 1;
    public const int IeeeFloat = 3;

    /// <summary>
    /// A WAV of the given sample bytes. With <paramref name="extensible"/> the format tag is 0xFFFE and
    /// <paramref name="formatTag"/> becomes the sub-format. A "LIST" chunk of odd size may stand before the data.
    /// </summary>
    public static byte[] Build(int formatTag, int channels, int frequency, int bits, byte[] sampleBytes,
        bool extensible = false, bool listChunk = false, int? blockAlign = null, int? declaredDataBytes = null)
    {
        var align = blockAlign ?? channels * bits / 8;
        var format = new MemoryStream();
        var writer = new BinaryWriter(format);
        writer.Write((ushort)(extensible ? 0xFFFE : formatTag));
        writer.Write((ushort)channels);
        writer.Write(frequency);
        writer.Write(frequency * align);
        writer.Write((ushort)align);
        writer.Write((ushort)bits);
        if (extensible)
        {
            writer.Write((ushort)22);
            writer.Write((ushort)bits);
            writer.Write(channels == 1 ? 4 : 3); // front centre, or front left and right
            writer.Write(new Guid($"{formatTag:x8}-0000-0010-8000-00aa00389b71").ToByteArray());
        }

        var body = new MemoryStream();
        body.Write("WAVE"u8);
        Chunk(body, "fmt ", format.ToArray(), format.Length);
        if (listChunk)
            Chunk(body, "LIST", "INFOx"u8.ToArray(), 5);
        Chunk(body, "data", sampleBytes, declaredDataBytes ?? sampleBytes.Length);

        var file = new MemoryStream();
        file.Write("RIFF"u8);
        file.Write(BitConverter.GetBytes((int)body.Length));
        body.WriteTo(file);
        return file.ToArray();
    }

    public static byte[] Pcm8(params byte[] samples) => samples;

    public static byte[] Pcm16(params short[] samples) => Pack(samples.Length * 2, (span, i) => BinaryPrimitives.WriteInt16LittleEndian(span[(i * 2)..], samples[i]), samples.Length);

    public static byte[] Pcm24(params int[] samples) => Pack(samples.Length * 3, (span, i) =>
    {
        span[i * 3] = (byte)samples[i];
        span[i * 3 + 1] = (byte)(samples[i] >> 8);
        span[i * 3 + 2] = (byte)(samples[i] >> 16);
    }, samples.Length);

    public static byte[] Pcm32(params int[] samples) => Pack(samples.Length * 4, (span, i) => BinaryPrimitives.WriteInt32LittleEndian(span[(i * 4)..], samples[i]), samples.Length);

    public static byte[] Float32(params float[] samples) => Pack(samples.Length * 4, (span, i) => BinaryPrimitives.WriteSingleLittleEndian(span[(i * 4)..], samples[i]), samples.Length);

    delegate void Writer(Span<byte> span, int index);

    static byte[] Pack(int length, Writer write, int count)
    {
        var bytes = new byte[length];
        for (var i = 0; i < count; i++)
            write(bytes, i);
        return bytes;
    }

    static void Chunk(Stream file, string id, byte[] data, long declaredLength)
    {
        file.Write(Encoding.ASCII.GetBytes(id));
        file.Write(BitConverter.GetBytes((int)declaredLength));
        file.Write(data);
        if (data.Length % 2 == 1)
            file.WriteByte(0); // chunks are padded to an even size
    }
}
