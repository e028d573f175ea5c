/*
 * Checks that a Font keeps its faces in the order given, guards that list against outside changes,
 * and refuses faces whose opening bytes it does not take. Faces with a chosen signature come from
 * the Face helper, which pads the bytes to a longer block. Refusals of bad bytes are checked
 * through the message as well as the exception type.
 */
using Ky.Engine.Assets;

namespace Ky.Engine.Tests.Assets;

public sealed class FontTests
{
    // Only the first four bytes are looked at; the rest stands for the tables of a real file.
    static FontFace Face(string name, params byte[] start) => new(name, start.Concat(new byte[12]).ToArray());

    [Fact]
    public void TheFacesKeepTheirFallbackOrderAndBytes()
    {
        var data = new byte[] { 0, 1, 0, 0, 42 };
        var regular = new FontFace("Regular.ttf", data);
        var symbols = Face("Symbols.otf", (byte)'O', (byte)'T', (byte)'T', (byte)'O');

        var font = new Font("Game", [regular, symbols]);

        Assert.Equal("Game", font.name);
        Assert.Equal([regular, symbols], font.faces);
        Assert.Equal(["Regular.ttf", "Symbols.otf"], font.fontNames);
        // Span equality compares the start address and the length, not the contents, so an equal
        // copy of the array would fail here.
        Assert.True(font.faces[0].Data.Span == data.AsSpan(), "the face's bytes are the caller's, not a copy");
    }

    [Fact]
    public void TheFaceListCannotBeChangedFromOutside()
    {
        var faces = new List<FontFace> { Face("A.ttf", 0, 1, 0, 0) };
        var font = new Font("Game", faces);

        // One change goes in through the caller's list and one through the returned name array;
        // neither may reach the font.
        faces.Add(Face("B.ttf", 0, 1, 0, 0));
        font.fontNames[0] = "changed";

        Assert.Single(font.faces);
        Assert.Equal("A.ttf", font.fontNames[0]);
        Assert.False(font.faces is FontFace[], "the list must not be castable back to a writable array");
    }

    [Theory]
    [InlineData(0x00, 0x01, 0x00, 0x00)]
    [InlineData('t', 'r', 'u', 'e')]
    [InlineData('O', 'T', 'T', 'O')]
    public void TrueTypeAndOpenTypeSignaturesAreTaken(int a, int b, int c, int d) =>
        Assert.Single(new Font("Game", [Face("face", (byte)a, (byte)b, (byte)c, (byte)d)]).faces);

    /// <summary>
    /// The three-byte case matches the start of a taken signature, so it must be refused for its
    /// length.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 2, 0, 0 }, "TrueType collection (.ttc)")]
    [InlineData(new byte[] { (byte)'w', (byte)'O', (byte)'F', (byte)'F', 0, 1, 0, 0 }, "web font")]
    [InlineData(new byte[] { (byte)'w', (byte)'O', (byte)'F', (byte)'2', 0, 1, 0, 0 }, "web font")]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0, 0, 0, 0 }, "starts with 89504E47")]
    [InlineData(new byte[] { 0, 1, 0 }, "3 bytes long")]
    [InlineData(new byte[0], "0 bytes long")]
    public void OtherBytesAreRefusedNamingTheFace(byte[] data, string cause)
    {
        var good = Face("Regular.ttf", 0, 1, 0, 0);

        // The good face comes first, so the message has to pick out the second one rather than the
        // font's first face.
        var error = Assert.Throws<ArgumentException>(() => new Font("Game", [good, new FontFace("Broken.ttc", data)]));

        Assert.Contains("'Broken.ttc'", error.Message);
        Assert.Contains("'Game'", error.Message);
        Assert.Contains(cause, error.Message);
    }

    [Fact]
    public void AFontNeedsAFaceAndEveryFaceANameAndNoNullFace()
    {
        Assert.Throws<ArgumentException>(() => new Font("Game", []));
        Assert.Throws<ArgumentException>(() => new Font("Game", [null!]));
        Assert.Throws<ArgumentNullException>(() => new Font(null!, [Face("A.ttf", 0, 1, 0, 0)]));
        // ThrowsAny also accepts derived exceptions such as ArgumentNullException, while Throws
        // above demands the exact type.
        Assert.ThrowsAny<ArgumentException>(() => new FontFace(" ", new byte[] { 0, 1, 0, 0 }));
        Assert.ThrowsAny<ArgumentException>(() => new FontFace(null!, new byte[] { 0, 1, 0, 0 }));
    }

    [Fact]
    public void ADestroyedFontLetsGoOfItsFaces()
    {
        var font = new Font("Game", [Face("A.ttf", 0, 1, 0, 0)]);

        Object.DestroyImmediate(font);

        Assert.False(Object.IsAlive(font));
        Assert.Throws<Ky.Engine.Core.ObjectDestroyedException>(() => font.faces);
    }
}
