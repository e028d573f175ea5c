using Ky.Engine.Core;

namespace Ky.Engine.Animation;

/// <summary>A place on a bone that shows one attachment (or none), tinted by <see cref="color"/>.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        this.data = data;
        this.bone = bone;
        this.skeleton = skeleton;
        color = data.color;
    }

    public SlotData data { get; }
    public Bone bone { get; }
    public Skeleton skeleton { get; }
    public string name => data.name;
    public Color color { get; set; }

    /// <summary>What the slot shows; null shows nothing.</summary>
    public Attachment? attachment { get; set; }

    public void SetToSetupPose()
    {
        color = data.color;
        attachment = data.attachment.Length == 0 ? null : skeleton.GetAttachment(data.name, data.attachment);
    }
}
