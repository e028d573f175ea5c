using Ky.Engine.Core;

namespace Ky.UI;

/// <summary>
/// Turns its object clockwise in even steps, as a ring of dots turns: the waiting indicator's spinner. It keeps
/// turning at the same pace while the game's time is paused or slowed. Main thread only.
/// </summary>
public sealed class WaitingSpinner : Behaviour
{
    /// <summary>The steps of one turn.</summary>
    public int steps = 12;

    /// <summary>The turns per second.</summary>
    public float turnsPerSecond = 1f;

    float m_elapsed;

    protected override void Update()
    {
        if (steps < 1 || turnsPerSecond <= 0f)
            return;
        // Kept within one turn, so the steps stay even however long it runs.
        m_elapsed = (m_elapsed + Time.unscaledDeltaTime) % (1f / turnsPerSecond);
        var step = (int)(m_elapsed * turnsPerSecond * steps) % steps;
        transform.localRotation = Quaternion.Euler(0f, 0f, -360f * step / steps);
    }
}
