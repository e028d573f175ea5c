using Ky.Engine.Core;

namespace Ky.Http;

/// <summary>The stall watch of <see cref="DownloadManager"/>: how long the progress of the request in flight has stood still, in game time.</summary>
public sealed class TimeOut
{
    /// <summary>The progress last seen to change.</summary>
    public float beforProgress;

    /// <summary>The game time (seconds) it was seen at.</summary>
    public float beforTime;

    /// <summary>True when more than <see cref="DownloadManager.TIME_OUT"/> seconds have passed since the progress last changed; otherwise notes a changed progress.</summary>
    public bool CheckTimeout(float progress)
    {
        var now = Time.time;
        if (now - beforTime > DownloadManager.TIME_OUT)
            return true;
        if (progress != beforProgress)
        {
            beforProgress = progress;
            beforTime = now;
        }
        return false;
    }

    /// <summary>Counts from now, as a run that starts must: a run is judged by its own progress only.</summary>
    internal void Renew(float progress)
    {
        beforProgress = progress;
        beforTime = Time.time;
    }
}
