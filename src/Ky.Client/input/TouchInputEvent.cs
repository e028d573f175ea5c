using Ky.Engine.Core;

namespace Ky.Input;

/// <summary>A touch moment at a screen position (or, for a move delta, the movement since the last frame), in pixels from the bottom-left corner.</summary>
public delegate void TouchInputEvent(Vector2 pos);
