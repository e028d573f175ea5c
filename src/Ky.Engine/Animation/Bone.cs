using Ky.Engine.Core;

namespace Ky.Engine.Animation;

/// <summary>
/// A bone of a <see cref="Skeleton"/>: its local pose (in its parent's space, rotation in degrees) and, after
/// <see cref="Skeleton.UpdateWorldTransform"/>, its placement in skeleton space (the skeleton object's local space).
/// </summary>
public sealed class Bone
{
    float m_a = 1f, m_b, m_c, m_d = 1f;

    internal Bone(BoneData data, Bone? parent)
    {
        this.data = data;
        this.parent = parent;
        SetToSetupPose();
    }

    public BoneData data { get; }
    public Bone? parent { get; }
    public string name => data.name;
    public float x { get; set; }
    public float y { get; set; }
    public float rotation { get; set; }
    public float scaleX { get; set; }
    public float scaleY { get; set; }

    /// <summary>Where the bone's origin is in skeleton space.</summary>
    public float worldX { get; private set; }

    public float worldY { get; private set; }

    /// <summary>The bone's rotation in skeleton space, in degrees.</summary>
    public float worldRotation => MathF.Atan2(m_c, m_a) * Mathf.Rad2Deg;

    public void SetToSetupPose()
    {
        (x, y, rotation, scaleX, scaleY) = (data.x, data.y, data.rotation, data.scaleX, data.scaleY);
    }

    /// <summary>A point of the bone's space in skeleton space.</summary>
    public Vector2 LocalToSkeleton(float localX, float localY) => new(m_a * localX + m_b * localY + worldX, m_c * localX + m_d * localY + worldY);

    internal void UpdateWorldTransform()
    {
        var (sin, cos) = MathF.SinCos(rotation * Mathf.Deg2Rad);
        var (la, lb, lc, ld) = (cos * scaleX, -sin * scaleY, sin * scaleX, cos * scaleY);
        if (parent is null)
        {
            (m_a, m_b, m_c, m_d, worldX, worldY) = (la, lb, lc, ld, x, y);
            return;
        }
        var p = parent;
        m_a = p.m_a * la + p.m_b * lc;
        m_b = p.m_a * lb + p.m_b * ld;
        m_c = p.m_c * la + p.m_d * lc;
        m_d = p.m_c * lb + p.m_d * ld;
        worldX = p.m_a * x + p.m_b * y + p.worldX;
        worldY = p.m_c * x + p.m_d * y + p.worldY;
    }
}
