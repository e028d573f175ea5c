using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Client.Tests.TileMap;

/// <summary>Sprites of plain colours, cut side by side from one texture, as a packed tile sheet gives them.</summary>
static class TileArt
{
    /// <summary>One sprite per colour, each <paramref name="size"/> texels a side, named "tile0", "tile1", … .</summary>
    public static Sprite[] Sheet(int size, params Color[] colors)
    {
        var texture = new Texture2D(size * colors.Length, size) { name = "sheet" };
        for (var i = 0; i < colors.Length; i++)
        {
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                    texture.SetPixel(i * size + x, y, colors[i]);
            }
        }
        texture.Apply();
        return colors.Select((_, i) => Named(Sprite.Create(texture, new Rect(i * size, 0, size, size), new Vector2(0.5f, 0.5f)), $"tile{i}-{texture.GetInstanceID()}")).ToArray();
    }

    static Sprite Named(Sprite sprite, string name)
    {
        sprite.name = name;
        return sprite;
    }
}
