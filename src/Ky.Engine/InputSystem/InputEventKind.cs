namespace Ky.Engine.InputSystem;

/// <summary>What a queued input event changes.</summary>
internal enum InputEventKind
{
    MouseMove,
    KeyDown,
    KeyUp,
    Scroll,
    Text,
    TouchBegin,
    TouchMove,
    TouchEnd,
    TouchCancel,
}
