using Ky.Engine.Core;

namespace Ky.PathFinding;

/// <summary>A world-map pointer callback set by Lua: a cell for a tap, a screen position for the others.</summary>
public delegate void ClickTiledMapCallback(Vector2 point);
