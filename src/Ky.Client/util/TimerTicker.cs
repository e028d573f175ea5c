using Ky.Engine.Core;

namespace Ky.Util;

/// <summary>Advances the timers of <see cref="TimerManagerPlugins"/> every frame: one list by the scaled frame time, the other by the real one.</summary>
public sealed class TimerTicker : Behaviour
{
    protected override void Update()
    {
        var timers = TimerManagerPlugins.Sp();
        timers.ScaleUpdate(Time.deltaTime);
        timers.UnScaleUpdate(Time.unscaledDeltaTime);
    }
}
