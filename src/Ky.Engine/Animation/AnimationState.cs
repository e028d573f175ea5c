using Ky.Engine.Core;

namespace Ky.Engine.Animation;

/// <summary>
/// The animations a skeleton plays, one per track; a later track's keys are applied over an earlier one's. Time
/// passes by <see cref="Update"/> × <see cref="timeScale"/> × each entry's own scale; <see cref="Apply"/> poses the
/// skeleton. Main thread only.
/// </summary>
public sealed class AnimationState
{
    readonly SkeletonData m_data;
    readonly SortedDictionary<int, TrackEntry> m_tracks = [];

    public AnimationState(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        m_data = data;
    }

    public float timeScale { get; set; } = 1f;

    /// <summary>Plays the animation of that name on the track from its start; null, with a warning and no change, for a name the data lacks.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        if (m_data.FindAnimation(animationName) is not { } animation)
        {
            Log.Warning($"The skeleton '{m_data.name}' has no animation '{animationName}'.");
            return null;
        }
        var entry = new TrackEntry(trackIndex, animation, loop);
        m_tracks[trackIndex] = entry;
        return entry;
    }

    /// <summary>What plays on the track, or null.</summary>
    public TrackEntry? GetCurrent(int trackIndex) => m_tracks.GetValueOrDefault(trackIndex);

    public void ClearTrack(int trackIndex) => m_tracks.Remove(trackIndex);

    public void ClearTracks() => m_tracks.Clear();

    public void Update(float delta)
    {
        foreach (var entry in m_tracks.Values)
            entry.trackTime += delta * timeScale * entry.timeScale;
    }

    /// <summary>Sets the bones' keyed values and the slots' keyed attachments at each track's time.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        foreach (var entry in m_tracks.Values)
        {
            var time = entry.animationTime;
            foreach (var timeline in entry.animation.bones)
            {
                if (skeleton.FindBone(timeline.bone) is { } bone)
                    SetBoneValue(bone, timeline.property, KeyframeCurve.Evaluate(timeline.keys, time));
            }
            foreach (var timeline in entry.animation.attachments)
                ApplyAttachment(skeleton, timeline, time);
        }
    }

    static void SetBoneValue(Bone bone, string property, float value)
    {
        switch (property)
        {
            case "x": bone.x = value; break;
            case "y": bone.y = value; break;
            case "rotation": bone.rotation = value; break;
            case "scaleX": bone.scaleX = value; break;
            case "scaleY": bone.scaleY = value; break;
        }
    }

    static void ApplyAttachment(Skeleton skeleton, AttachmentTimeline timeline, float time)
    {
        string? shown = null;
        var keyed = false;
        foreach (var key in timeline.keys)
        {
            if (key.time > time)
                break;
            shown = key.name;
            keyed = true;
        }
        if (keyed)
            skeleton.SetAttachment(timeline.slot, shown);
    }
}
