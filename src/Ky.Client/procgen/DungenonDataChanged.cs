namespace Ky.ProcGen;

/// <summary>Told of a cell that a map generator has filled: its coordinates and its new value.</summary>
public delegate void DungenonDataChanged(int x, int y, TileType type);
