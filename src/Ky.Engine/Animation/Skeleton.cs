using Ky.Engine.Core;

namespace Ky.Engine.Animation;

/// <summary>
/// The live pose of a <see cref="SkeletonData"/>: its bones, its slots in drawing order and one attachment object per
/// region attachment of the data (so a slot can be given any of them, those of other slots too). Main thread only.
/// </summary>
public sealed class Skeleton
{
    readonly Dictionary<(string Slot, string Name), Attachment> m_attachments = [];

    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        this.data = data;
        var bones = new List<Bone>();
        foreach (var boneData in data.bones)
            bones.Add(new Bone(boneData, bones.Find(b => string.Equals(b.name, boneData.parent, StringComparison.Ordinal))));
        this.bones = bones;
        foreach (var attachment in data.attachments)
            m_attachments.TryAdd((attachment.slot, attachment.name), new RegionAttachment(attachment));
        var slots = new List<Slot>();
        foreach (var slotData in data.slots)
        {
            if (FindBone(slotData.bone) is { } bone)
                slots.Add(new Slot(slotData, bone, this));
        }
        drawOrder = slots;
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData data { get; }
    public IReadOnlyList<Bone> bones { get; }

    /// <summary>The slots in the order they draw (the data's).</summary>
    public IReadOnlyList<Slot> drawOrder { get; }

    /// <summary>The tint of every slot.</summary>
    public Color color { get; set; } = Color.white;

    public Bone? FindBone(string name)
    {
        foreach (var bone in bones)
        {
            if (string.Equals(bone.name, name, StringComparison.Ordinal))
                return bone;
        }
        return null;
    }

    public Slot? FindSlot(string name)
    {
        foreach (var slot in drawOrder)
        {
            if (string.Equals(slot.name, name, StringComparison.Ordinal))
                return slot;
        }
        return null;
    }

    /// <summary>The attachment of that name made for that slot, or null.</summary>
    public Attachment? GetAttachment(string slotName, string attachmentName) =>
        m_attachments.GetValueOrDefault((slotName, attachmentName));

    /// <summary>Shows the attachment of that name in the slot (null or "" shows nothing); false, changing nothing, when the slot or the attachment is unknown.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        if (FindSlot(slotName) is not { } slot)
            return false;
        if (string.IsNullOrEmpty(attachmentName))
        {
            slot.attachment = null;
            return true;
        }
        if (GetAttachment(slotName, attachmentName) is not { } attachment)
            return false;
        slot.attachment = attachment;
        return true;
    }

    /// <summary>Bones and slots back to the setup pose.</summary>
    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var bone in bones)
            bone.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var slot in drawOrder)
            slot.SetToSetupPose();
    }

    /// <summary>Places every bone in skeleton space from the local poses, parents first.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var bone in bones)
            bone.UpdateWorldTransform();
    }
}
