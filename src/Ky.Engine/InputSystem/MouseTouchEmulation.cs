using Ky.Engine.Core;

namespace Ky.Engine.InputSystem;

/// <summary>
/// Turns a left-button drag into finger 0 and, while Alt is held during it, a finger 1 mirrored about
/// the point where the drag began, so that two-finger gestures can be tried with a mouse. Each
/// <c>Try</c> method either makes all the touch changes its event implies or, when one must wait for
/// the next frame, none.
/// </summary>
internal sealed class MouseTouchEmulation(TouchTracker touches)
{
    const int PrimaryFinger = 0;
    const int MirroredFinger = 1;

    // Whether the fingers are the drag's: a finger already down from an injected touch is left alone.
    bool m_dragging;
    bool m_mirrored;
    Vector2 m_dragStart;

    internal bool TryButtonDown(Vector2 mouse, bool modifierHeld)
    {
        if (!touches.CanBegin(PrimaryFinger) || (modifierHeld && !touches.CanBegin(MirroredFinger)))
            return false;
        m_dragStart = mouse;
        m_dragging = touches.Begin(PrimaryFinger, mouse);
        m_mirrored = m_dragging && modifierHeld && touches.Begin(MirroredFinger, Mirror(mouse));
        return true;
    }

    internal bool TryButtonUp()
    {
        if (!m_dragging)
            return true;
        if (!touches.CanEnd(PrimaryFinger) || (m_mirrored && !touches.CanEnd(MirroredFinger)))
            return false;
        touches.End(PrimaryFinger, canceled: false);
        if (m_mirrored)
            touches.End(MirroredFinger, canceled: false);
        m_dragging = false;
        m_mirrored = false;
        return true;
    }

    internal bool TryModifierDown(Vector2 mouse)
    {
        if (!m_dragging || m_mirrored)
            return true;
        if (!touches.CanBegin(MirroredFinger))
            return false;
        m_mirrored = touches.Begin(MirroredFinger, Mirror(mouse));
        return true;
    }

    internal bool TryModifierUp()
    {
        if (!m_mirrored)
            return true;
        if (!touches.CanEnd(MirroredFinger))
            return false;
        touches.End(MirroredFinger, canceled: false);
        m_mirrored = false;
        return true;
    }

    internal void MouseMoved(Vector2 mouse)
    {
        if (!m_dragging)
            return;
        touches.Move(PrimaryFinger, mouse);
        if (m_mirrored)
            touches.Move(MirroredFinger, Mirror(mouse));
    }

    internal void Clear()
    {
        m_dragging = false;
        m_mirrored = false;
        m_dragStart = Vector2.zero;
    }

    Vector2 Mirror(Vector2 mouse) => 2f * m_dragStart - mouse;
}
