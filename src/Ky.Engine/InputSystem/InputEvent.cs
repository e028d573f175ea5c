using Ky.Engine.Core;

namespace Ky.Engine.InputSystem;

/// <summary>An injected event waiting for the input step.</summary>
/// <param name="Kind">What the event changes.</param>
/// <param name="Code">The key code for key events, the finger id for touch events.</param>
/// <param name="Value">The position for mouse and touch moves and touch beginnings, the delta for a scroll.</param>
/// <param name="Text">The characters of a text event.</param>
internal readonly record struct InputEvent(InputEventKind Kind, int Code = 0, Vector2 Value = default, string? Text = null);
