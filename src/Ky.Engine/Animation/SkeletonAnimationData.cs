namespace Ky.Engine.Animation;

/// <summary>A named animation of a skeleton: bone and attachment keys over <see cref="duration"/> seconds.</summary>
[Serializable]
public sealed class SkeletonAnimationData
{
    public string name = "";
    public float duration;
    public BoneTimeline[] bones = [];
    public AttachmentTimeline[] attachments = [];
}
