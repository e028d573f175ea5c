using Ky.Engine.Core;

namespace Ky.Engine.InputSystem;

/// <summary>
/// The fingers on the screen and what each did this frame. Between <see cref="StartFrame"/> and
/// <see cref="FinishFrame"/> a finger takes at most one beginning or end: callers ask
/// <see cref="CanBegin"/> and <see cref="CanEnd"/> and keep what is refused for the next frame.
/// </summary>
internal sealed class TouchTracker
{
    const double TapInterval = 0.5;
    const float TapDistance = 20f;
    // Frame times summed in binary reach 0.5 s a hair late; without slack the 30th frame at 60 Hz would miss.
    const double TapSlack = 1e-6;

    sealed class Finger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 BeganAt;
        public Vector2 FrameStart;
        public float SinceChange;
        public int TapCount;
        public bool BeganThisFrame;
        public TouchPhase? EndedAs;
    }

    // In the order the fingers began, which is the order scripts see them in.
    readonly List<Finger> m_fingers = new();
    readonly List<Touch> m_frame = new();
    double m_clock;
    bool m_hasTap;
    double m_tapTime;
    Vector2 m_tapPosition;
    int m_tapCount;

    /// <summary>When false a finger that begins while another is down is ignored.</summary>
    internal bool MultiTouch { get; set; } = true;

    internal int Count => m_frame.Count;

    internal Touch this[int index] => m_frame[index];

    internal Touch[] ToArray() => m_frame.ToArray();

    /// <summary>Drops the fingers that ended in the last frame and starts counting this one's changes.</summary>
    internal void StartFrame(float unscaledDelta)
    {
        m_clock += unscaledDelta;
        m_fingers.RemoveAll(static finger => finger.EndedAs is not null);
        foreach (var finger in m_fingers)
        {
            finger.FrameStart = finger.Position;
            finger.SinceChange += unscaledDelta;
            finger.BeganThisFrame = false;
        }
    }

    /// <summary>False while a finger with this id (or, without multi-touch, any finger) is ending in this frame.</summary>
    internal bool CanBegin(int fingerId) =>
        !m_fingers.Exists(finger => finger.EndedAs is not null && (finger.Id == fingerId || !MultiTouch));

    /// <summary>False while the finger is beginning in this frame.</summary>
    internal bool CanEnd(int fingerId) => FindDown(fingerId) is not { BeganThisFrame: true };

    /// <summary>Puts a finger down; false, changing nothing, if the id is taken or multi-touch is off and a finger is down.</summary>
    internal bool Begin(int fingerId, Vector2 position)
    {
        if (m_fingers.Exists(finger => finger.Id == fingerId) || (!MultiTouch && m_fingers.Count > 0))
            return false;
        var repeatsTap = m_hasTap && m_clock - m_tapTime <= TapInterval + TapSlack
            && Vector2.Distance(position, m_tapPosition) <= TapDistance;
        m_fingers.Add(new Finger
        {
            Id = fingerId,
            Position = position,
            BeganAt = position,
            FrameStart = position,
            TapCount = repeatsTap ? m_tapCount + 1 : 1,
            BeganThisFrame = true,
        });
        return true;
    }

    /// <summary>Moves a finger that is down; others are ignored.</summary>
    internal void Move(int fingerId, Vector2 position)
    {
        if (FindDown(fingerId) is { } finger)
            finger.Position = position;
    }

    /// <summary>Lifts a finger that is down (or reports it canceled); others are ignored.</summary>
    internal void End(int fingerId, bool canceled)
    {
        if (FindDown(fingerId) is not { } finger)
            return;
        finger.EndedAs = canceled ? TouchPhase.Canceled : TouchPhase.Ended;
        // Only a finger lifted near where it went down is a tap that the next touch may repeat.
        m_hasTap = !canceled && Vector2.Distance(finger.Position, finger.BeganAt) <= TapDistance;
        m_tapTime = m_clock;
        m_tapPosition = finger.Position;
        m_tapCount = finger.TapCount;
    }

    /// <summary>Fixes each finger's phase and deltas for the frame.</summary>
    internal void FinishFrame()
    {
        m_frame.Clear();
        foreach (var finger in m_fingers)
        {
            var touch = new Touch { fingerId = finger.Id, position = finger.Position, tapCount = finger.TapCount };
            if (finger.BeganThisFrame)
            {
                touch.phase = TouchPhase.Began;
            }
            else
            {
                var moved = !finger.Position.Equals(finger.FrameStart);
                touch.phase = finger.EndedAs ?? (moved ? TouchPhase.Moved : TouchPhase.Stationary);
                touch.deltaPosition = finger.Position - finger.FrameStart;
                touch.deltaTime = finger.SinceChange;
                if (moved)
                    finger.SinceChange = 0f;
            }
            m_frame.Add(touch);
        }
    }

    internal void Clear()
    {
        m_fingers.Clear();
        m_frame.Clear();
        m_clock = 0;
        m_hasTap = false;
        MultiTouch = true;
    }

    Finger? FindDown(int fingerId) => m_fingers.Find(finger => finger.Id == fingerId && finger.EndedAs is null);
}
