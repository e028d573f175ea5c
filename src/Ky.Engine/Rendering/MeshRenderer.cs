using Ky.Engine.Core;

namespace Ky.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>What the last frame drew of the mesh, for the next frame to reuse while nothing changed.</summary>
    internal ProjectedMesh? Projected;

    /// <summary>
    /// The world-space axis-aligned box around the filter's mesh bounds where the transform is now (a rotated
    /// mesh gets the box around its turned bounds); an empty box at the object's position without a mesh.
    /// </summary>
    public override Bounds bounds
    {
        get
        {
            ThrowIfDestroyed();
            var m = Owner.TransformRaw.localToWorldMatrix;
            var mesh = Owner.GetComponent<MeshFilter>()?.sharedMesh;
            if (!IsAlive(mesh))
                return new Bounds(m.MultiplyPoint3x4(Vector3.zero), Vector3.zero);
            var local = mesh.bounds;
            var half = local.extents;
            var extents = new Vector3(
                MathF.Abs(m.m00 * half.x) + MathF.Abs(m.m01 * half.y) + MathF.Abs(m.m02 * half.z),
                MathF.Abs(m.m10 * half.x) + MathF.Abs(m.m11 * half.y) + MathF.Abs(m.m12 * half.z),
                MathF.Abs(m.m20 * half.x) + MathF.Abs(m.m21 * half.y) + MathF.Abs(m.m22 * half.z));
            return new Bounds(m.MultiplyPoint3x4(local.center), extents * 2f);
        }
    }
}
