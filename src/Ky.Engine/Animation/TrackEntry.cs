namespace Ky.Engine.Animation;

/// <summary>An animation playing on a track of an <see cref="AnimationState"/>.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, SkeletonAnimationData animation, bool loop)
    {
        this.trackIndex = trackIndex;
        this.animation = animation;
        this.loop = loop;
    }

    public int trackIndex { get; }
    public SkeletonAnimationData animation { get; }
    public bool loop { get; set; }

    /// <summary>Seconds played (not wrapped).</summary>
    public float trackTime { get; set; }

    /// <summary>How fast this entry plays, on top of the state's time scale.</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>A non-looping entry that has reached its end.</summary>
    public bool isComplete => !loop && trackTime >= animation.duration;

    /// <summary>Where in the animation it stands: wrapped while looping, held at the end otherwise.</summary>
    public float animationTime =>
        animation.duration <= 0f ? 0f : loop ? trackTime % animation.duration : Math.Clamp(trackTime, 0f, animation.duration);
}
