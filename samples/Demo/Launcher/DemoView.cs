namespace Ky.Demo;

/// <summary>What the demo's window shows.</summary>
internal enum DemoView
{
    /// <summary>The world map with its regions.</summary>
    WorldMap,

    /// <summary>A generated dungeon drawn as a tile map in both mesh modes.</summary>
    Dungeon,
}
