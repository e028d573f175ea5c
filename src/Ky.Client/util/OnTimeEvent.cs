namespace Ky.Util;

/// <summary>A timer listener: the timer that fired and the elapsed time of the update that fired it, in seconds.</summary>
public delegate void OnTimeEvent(TimerPlugins timer, float elapsed);
