/*
 * Pins the value equality of TileMeshSettings, its hash and the defaults left by the shorter
 * constructors. The theory changes one field at a time on a 3 by 2 instance and compares it with a
 * fresh one, so a failure names the field that equality no longer looks at. The facts then cover
 * the opposite case, a field that must not count.
 */
using Ky.Engine.Assets;
using Ky.TileMap;

namespace Ky.Client.Tests.TileMap;

public sealed class TileMeshSettingsTests
{
    public static TheoryData<string, Action<TileMeshSettings>> Changes => new()
    {
        { "TilesX", s => s.TilesX++ },
        { "TilesY", s => s.TilesY++ },
        { "TileResolution", s => s.TileResolution *= 2 },
        { "TileSize", s => s.TileSize = 0.5f },
        { "MeshMode", s => s.MeshMode = MeshMode.QuadGrid },
        { "TextureFormat", s => s.TextureFormat = TextureFormat.RGB24 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void SettingsDifferWhenAComparedFieldDiffers(string field, Action<TileMeshSettings> change)
    {
        var settings = new TileMeshSettings(3, 2);
        change(settings);

        // The typed and the object overload are checked separately, because either could drop a
        // field without the other noticing.
        Assert.False(settings.Equals(new TileMeshSettings(3, 2)), field);
        Assert.False(new TileMeshSettings(3, 2).Equals((object)settings), field);
    }

    [Fact]
    public void TheFilterModeIsNotComparedAndEqualSettingsHashAlike()
    {
        var settings = new TileMeshSettings(3, 2, 8, 2f, MeshMode.QuadGrid, TextureFormat.RGB24) { TextureFilterMode = FilterMode.Bilinear };
        var other = new TileMeshSettings(3, 2, 8, 2f, MeshMode.QuadGrid, TextureFormat.RGB24);

        Assert.True(settings.Equals(other));
        Assert.Equal(settings.GetHashCode(), other.GetHashCode());
        // The hash is the XOR of the six compared fields. Adding the filter mode to it would give
        // equal settings different hashes and break their use as dictionary keys.
        Assert.Equal(3 ^ 2 ^ 8 ^ 2f.GetHashCode() ^ MeshMode.QuadGrid.GetHashCode() ^ TextureFormat.RGB24.GetHashCode(), settings.GetHashCode());
        Assert.False(settings.Equals(null));
    }

    [Fact]
    public void FieldsNotGivenToAConstructorKeepTheirDefaults()
    {
        var plain = new TileMeshSettings();
        var some = new TileMeshSettings(5, 6, 32);

        Assert.Equal((0, 0, 16, 1f, TextureFormat.RGBA32, FilterMode.Point, MeshMode.SingleQuad),
            (plain.TilesX, plain.TilesY, plain.TileResolution, plain.TileSize, plain.TextureFormat, plain.TextureFilterMode, plain.MeshMode));
        Assert.Equal((5, 6, 32, 1f, TextureFormat.RGBA32, MeshMode.SingleQuad), (some.TilesX, some.TilesY, some.TileResolution, some.TileSize, some.TextureFormat, some.MeshMode));
    }
}
