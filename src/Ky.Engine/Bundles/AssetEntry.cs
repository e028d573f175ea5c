namespace Ky.Engine.Bundles;

/// <summary>One asset of a bundle's index.</summary>
internal sealed class AssetEntry
{
    internal AssetEntry(string name, string typeName, string entry, AssetEntry? parent)
    {
        Name = name;
        TypeName = typeName;
        Entry = entry;
        Parent = parent;
    }

    internal string Name { get; }

    /// <summary>The type as the index writes it: an engine asset type or a data object's class name.</summary>
    internal string TypeName { get; }

    /// <summary>The archive entry that holds the payload.</summary>
    internal string Entry { get; }

    internal AssetEntry? Parent { get; }

    internal List<AssetEntry> SubAssets { get; } = new();

    /// <summary>The asset's object type; null for a scene, or for a data object type that is not loaded.</summary>
    internal Type? ObjectType { get; set; }

    internal string? FilterMode { get; init; }

    internal string? WrapMode { get; init; }

    internal bool Preload { get; init; } = true;
}
