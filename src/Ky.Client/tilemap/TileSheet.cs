using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Scripting;

namespace Ky.TileMap;

/// <summary>
/// A data asset that numbers the sprites a tile map may use, so that maps refer to tiles by a small id or by sprite
/// name. Ids are unique within a sheet; names need not be, and a lookup by name takes the first entry in insertion
/// order. A new entry takes the smallest id no entry uses, so ids freed by <see cref="Remove"/> come back. Main
/// thread only.
/// </summary>
[LuaBind]
public sealed class TileSheet : ScriptableObject
{
    [SerializeField]
    List<TileEntry> m_tiles = [];

    /// <summary>One sprite of the sheet and its id.</summary>
    [Serializable]
    public sealed class TileEntry
    {
        public int Id;
        public Sprite? Sprite;
    }

    /// <summary>The number of entries.</summary>
    public int Count => m_tiles.Count;

    /// <summary>A new list of the sprite names, in entry order.</summary>
    public List<string> Names => m_tiles.Select(t => NameOf(t.Sprite)).ToList();

    /// <summary>A new list of the ids, in entry order.</summary>
    public List<int> Ids => m_tiles.Select(t => t.Id).ToList();

    /// <summary>Appends the sprite under a new id: the smallest id, from 0, that no entry uses.</summary>
    /// <exception cref="ArgumentNullException">No sprite.</exception>
    public int Add(Sprite sprite)
    {
        if (!IsAlive(sprite))
            throw new ArgumentNullException(nameof(sprite));
        var id = 0;
        while (IndexOf(id) >= 0)
            id++;
        m_tiles.Add(new TileEntry { Id = id, Sprite = sprite });
        return id;
    }

    /// <summary>The sprite of the entry with this id.</summary>
    /// <exception cref="KeyNotFoundException">No entry has the id; the message is the id.</exception>
    public Sprite? Get(int id) => m_tiles[IndexOrThrow(id)].Sprite;

    /// <summary>The id of the first entry whose sprite has exactly this name (ordinal, case-sensitive).</summary>
    /// <exception cref="KeyNotFoundException">No entry has the name; the message is the name.</exception>
    public int Lookup(string spriteName)
    {
        foreach (var tile in m_tiles)
        {
            if (string.Equals(NameOf(tile.Sprite), spriteName, StringComparison.Ordinal))
                return tile.Id;
        }
        throw new KeyNotFoundException(spriteName);
    }

    /// <summary>The sprite name of the entry with this id.</summary>
    /// <exception cref="KeyNotFoundException">No entry has the id; the message is the id.</exception>
    public string Lookup(int id) => NameOf(m_tiles[IndexOrThrow(id)].Sprite);

    public bool Contains(string name) => m_tiles.Exists(t => string.Equals(NameOf(t.Sprite), name, StringComparison.Ordinal));

    public bool Contains(int id) => IndexOf(id) >= 0;

    /// <summary>Removes the first entry with this id; nothing when there is none.</summary>
    public void Remove(int id)
    {
        var index = IndexOf(id);
        if (index >= 0)
            m_tiles.RemoveAt(index);
    }

    // A sprite destroyed since it was added keeps its entry, with no name.
    static string NameOf(Sprite? sprite) => IsAlive(sprite) ? sprite.name : string.Empty;

    int IndexOf(int id) => m_tiles.FindIndex(t => t.Id == id);

    int IndexOrThrow(int id)
    {
        var index = IndexOf(id);
        return index >= 0 ? index : throw new KeyNotFoundException(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
