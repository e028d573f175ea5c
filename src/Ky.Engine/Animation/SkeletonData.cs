using Ky.Engine.Assets;

namespace Ky.Engine.Animation;

/// <summary>
/// A skeleton as authored: bones (parents first), slots in drawing order, the region attachments they can show and
/// the animations. A data object: content writes it as a ".skeleton.json" source. Main thread only.
/// </summary>
public sealed class SkeletonData : ScriptableObject
{
    public BoneData[] bones = [];
    public SlotData[] slots = [];
    public RegionAttachmentData[] attachments = [];
    public SkeletonAnimationData[] animations = [];

    /// <summary>The animation of that name, or null.</summary>
    public SkeletonAnimationData? FindAnimation(string name)
    {
        ThrowIfDestroyed();
        return Array.Find(animations, a => string.Equals(a.name, name, StringComparison.Ordinal));
    }

    /// <summary>
    /// What keeps the skeleton from working as written, one line each: a bone whose parent is not an earlier bone, a
    /// slot on no bone, a setup attachment or an attachment of no slot, names given twice, timelines of unknown bones,
    /// slots or values, keys out of order, attachment keys naming no attachment of their slot.
    /// </summary>
    public IReadOnlyList<string> Problems()
    {
        ThrowIfDestroyed();
        var problems = new List<string>();
        var boneNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var bone in bones)
        {
            if (bone.parent.Length > 0 && !boneNames.Contains(bone.parent))
                problems.Add($"bone '{bone.name}': its parent '{bone.parent}' is not a bone given before it");
            if (!boneNames.Add(bone.name))
                problems.Add($"bone '{bone.name}' is given twice");
        }
        var slotNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var slot in slots)
        {
            if (!boneNames.Contains(slot.bone))
                problems.Add($"slot '{slot.name}': its bone '{slot.bone}' is not a bone");
            if (!slotNames.Add(slot.name))
                problems.Add($"slot '{slot.name}' is given twice");
            if (slot.attachment.Length > 0 && !HasAttachment(slot.name, slot.attachment))
                problems.Add($"slot '{slot.name}': its attachment '{slot.attachment}' is not an attachment of the slot");
        }
        foreach (var attachment in attachments)
        {
            if (!slotNames.Contains(attachment.slot))
                problems.Add($"attachment '{attachment.name}': its slot '{attachment.slot}' is not a slot");
        }
        foreach (var animation in animations)
        {
            foreach (var timeline in animation.bones)
            {
                if (!boneNames.Contains(timeline.bone))
                    problems.Add($"animation '{animation.name}': '{timeline.bone}' is not a bone");
                if (timeline.property is not ("x" or "y" or "rotation" or "scaleX" or "scaleY"))
                    problems.Add($"animation '{animation.name}', bone '{timeline.bone}': unknown value '{timeline.property}' (it is x, y, rotation, scaleX or scaleY)");
                if (KeyframeCurve.Problem(timeline.keys) is { } problem)
                    problems.Add($"animation '{animation.name}', bone '{timeline.bone}' {timeline.property}: {problem}");
            }
            foreach (var timeline in animation.attachments)
            {
                if (!slotNames.Contains(timeline.slot))
                    problems.Add($"animation '{animation.name}': '{timeline.slot}' is not a slot");
                foreach (var key in timeline.keys)
                {
                    if (!string.IsNullOrEmpty(key.name) && !HasAttachment(timeline.slot, key.name))
                        problems.Add($"animation '{animation.name}', slot '{timeline.slot}': '{key.name}' is not an attachment of the slot");
                }
            }
        }
        return problems;
    }

    bool HasAttachment(string slot, string name) =>
        Array.Exists(attachments, a => string.Equals(a.slot, slot, StringComparison.Ordinal) && string.Equals(a.name, name, StringComparison.Ordinal));
}
