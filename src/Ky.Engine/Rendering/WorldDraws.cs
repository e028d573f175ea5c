/*
 * Turns one camera's view into vertices in a RenderPass and triangles in a DrawGroup. Draw fixes
 * the projection from the camera and the pass's viewport, has CollectVisible fill and sort
 * m_visible, then gives each renderer to the method for its type. Those methods append projected
 * vertices to the pass and pass on indices and state between BeginDraw and EndDraw. Vertices of a
 * rejected draw must be truncated before others are appended, and Flush comes after the last draw.
 */
using Ky.Engine.Core;
using Ky.Engine.Effects;

namespace Ky.Engine.Rendering;

/// <summary>
/// Puts a camera's sprite, mesh and particle renderers into its pass: those on layers the camera sees, by sorting order,
/// then from far to near, then in the order they were enabled; projected to the pass's pixels on the CPU so that
/// every draw of a frame is plain textured triangles. Draws wholly outside the view or behind the camera are left out.
/// </summary>
internal sealed class WorldDraws
{
    readonly DrawGroup m_group;
    /// <summary>
    /// Kept between calls to reuse its storage; the contents are valid for the camera of the latest
    /// CollectVisible call.
    /// </summary>
    readonly List<(Renderer Renderer, float Depth, int Sequence)> m_visible = [];

    internal WorldDraws(DrawGroup group) => m_group = group;

    /// <summary>
    /// The pass must already have its viewport, because both the projection and the rejection tests
    /// read it.
    /// </summary>
    internal void Draw(RenderPass pass, Camera camera)
    {
        var projection = new Projection(camera, pass.viewport);
        CollectVisible(camera);
        foreach (var (renderer, _, _) in m_visible)
        {
            switch (renderer)
            {
                case SpriteRenderer sprite:
                    AddSprite(pass, projection, sprite);
                    break;
                case MeshRenderer mesh:
                    AddMesh(pass, projection, mesh);
                    break;
                case ParticleSystemRenderer particles:
                    AddParticles(pass, projection, particles);
                    break;
            }
        }
        // The triangles went to the group without a pass, so it must be flushed into the same pass
        // whose vertices their indices count from.
        m_group.Flush(pass);
    }

    /// <summary>
    /// Filters by layer alone; whether a renderer lies within the view is decided later, from its
    /// projected corners.
    /// </summary>
    void CollectVisible(Camera camera)
    {
        m_visible.Clear();
        var toCamera = camera.worldToCameraMatrix;
        var renderers = Renderer.Enabled;
        var count = renderers.BeginWalk();
        for (var i = 0; i < count; i++)
        {
            // The type pattern also skips the list's holes, which are null. A renderer on layer 3
            // passes when the mask has bit 1 << 3, which is 8.
            if (renderers[i] is not Renderer renderer || (camera.cullingMask & (1 << renderer.Owner.layer)) == 0)
                continue;
            // Depth is taken at the transform's position, not at the nearest point of what is
            // drawn, so a large object sorts by its origin.
            var depth = toCamera.MultiplyPoint3x4(renderer.Owner.TransformRaw.position).z;
            m_visible.Add((renderer, depth, i));
        }
        // List.Sort is not stable; without the Sequence tie-break, renderers of equal order and
        // depth could swap places from frame to frame.
        m_visible.Sort(static (a, b) =>
        {
            var byOrder = a.Renderer.sortingOrder.CompareTo(b.Renderer.sortingOrder);
            if (byOrder != 0)
                return byOrder;
            // The operands are reversed to put larger depths first: for a at 10 and b at 4,
            // comparing 4 with 10 is negative, so a is drawn before b.
            var byDepth = b.Depth.CompareTo(a.Depth);
            return byDepth != 0 ? byDepth : a.Sequence.CompareTo(b.Sequence);
        });
    }

    void AddSprite(RenderPass pass, in Projection projection, SpriteRenderer renderer)
    {
        var sprite = renderer.sprite;
        if (!Object.IsAlive(sprite))
            return;
        var rect = sprite.rect;
        var pivot = sprite.pivot;
        var perUnit = sprite.pixelsPerUnit;
        // Edges in local units, measured from the pivot: a rect 100 wide with pivot x 25 and 100
        // pixels per unit runs from -0.25 to 0.75.
        float left = -pivot.x / perUnit, right = (rect.width - pivot.x) / perUnit;
        float bottom = -pivot.y / perUnit, top = (rect.height - pivot.y) / perUnit;
        // Mirrors about the pivot, so -0.25 and 0.75 become 0.25 and -0.75. The uv stay with their
        // corners, which is what turns the picture round.
        if (renderer.flipX)
            (left, right) = (-left, -right);
        if (renderer.flipY)
            (bottom, top) = (-bottom, -top);
        var uv = sprite.UvRaw;
        var material = Object.IsAlive(renderer.sharedMaterial) ? renderer.sharedMaterial : null;
        Color32 color = material is null ? renderer.color : renderer.color * material.color;
        var world = renderer.Owner.TransformRaw.localToWorldMatrix;
        Span<Vector3> corners = [new(left, bottom, 0f), new(left, top, 0f), new(right, top, 0f), new(right, bottom, 0f)];
        // The span points into the pass's own array, which a later AddVertices may replace when it
        // grows, so it has to be filled before that.
        var vertices = pass.AddVertices(4, out var first);
        var bounds = new PixelBounds();
        for (var i = 0; i < 4; i++)
        {
            if (!projection.TryProject(world.MultiplyPoint3x4(corners[i]), out var pixel))
            {
                // One corner that cannot be projected drops the whole sprite. No index refers to
                // the four vertices yet, so resetting the count removes them.
                pass.TruncateVertices(first);
                return;
            }
            vertices[i] = new RenderVertex(pixel, uv[i], color);
            bounds.Add(pixel);
        }
        if (!bounds.Touches(pass.viewport))
        {
            pass.TruncateVertices(first);
            return;
        }
        m_group.BeginDraw();
        // Corners go bottom-left, top-left, top-right, bottom-right: two triangles whatever the flips.
        m_group.AddTriangle(first, first + 1, first + 2);
        m_group.AddTriangle(first, first + 2, first + 3);
        m_group.EndDraw(sprite.texture, material, null, null, bounds.Rect);
    }

    void AddMesh(RenderPass pass, in Projection projection, MeshRenderer renderer)
    {
        var mesh = renderer.Owner.GetComponent<MeshFilter>()?.sharedMesh;
        if (!Object.IsAlive(mesh) || mesh.vertexCount == 0)
            return;
        var material = Object.IsAlive(renderer.sharedMaterial) ? renderer.sharedMaterial : null;
        // The projected copy stays on the renderer and is handed to Update at each draw, so its
        // storage is not made anew each time.
        var projected = renderer.Projected ??= new ProjectedMesh();
        projected.Update(mesh, projection.FromLocal(renderer.Owner.TransformRaw.localToWorldMatrix), material?.color ?? Color.white);
        var bounds = projected.Bounds;
        // Tested before anything is appended to the pass, so no truncation is needed here.
        if (!projected.Visible || !bounds.Touches(pass.viewport))
            return;
        var vertices = projected.Vertices;
        vertices.CopyTo(pass.AddVertices(vertices.Length, out var first));
        m_group.BeginDraw();
        // Mesh indices count from the mesh's own first vertex; first shifts them to where the copy
        // begins in the pass, so index 5 means vertex 125 when first is 120.
        m_group.AddTriangles(mesh.TrianglesRaw, first);
        var texture = material is not null && Object.IsAlive(material.mainTexture) ? material.mainTexture : null;
        m_group.EndDraw(texture, material, null, null, bounds.Rect);
    }

    /// <summary>
    /// Puts all shown particles into a single draw, which works because they share one texture and
    /// material; the particle's own colour travels in its vertices.
    /// </summary>
    void AddParticles(RenderPass pass, in Projection projection, ParticleSystemRenderer renderer)
    {
        var particles = renderer.ParticlesRaw;
        if (particles is null || particles.Count == 0)
            return;
        var material = Object.IsAlive(renderer.sharedMaterial) ? renderer.sharedMaterial : null;
        var tint = material?.color ?? Color.white;
        var sprite = Object.IsAlive(renderer.sprite) ? renderer.sprite : null;
        // A live sprite's texture wins over the material's; with neither, the draw has no texture.
        var texture = sprite is not null ? sprite.texture : material is not null && Object.IsAlive(material.mainTexture) ? material.mainTexture : null;
        // Without a sprite, the whole texture: corners bottom-left, top-left, top-right, bottom-right, as sprites give them.
        Span<Vector2> whole = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        var uv = sprite is not null ? sprite.UvRaw : whole;
        m_group.BeginDraw();
        var bounds = new PixelBounds();
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var particle in particles)
        {
            var half = particle.size * 0.5f;
            var (x, y, z) = (particle.position.x, particle.position.y, particle.position.z);
            // Positions go to the projection without the object's transform, and the quad lies in
            // the world's xy plane whatever way the camera faces. Size 2 at x 5 spans 4 to 6.
            corners[0] = new Vector3(x - half, y - half, z);
            corners[1] = new Vector3(x - half, y + half, z);
            corners[2] = new Vector3(x + half, y + half, z);
            corners[3] = new Vector3(x + half, y - half, z);
            var vertices = pass.AddVertices(4, out var first);
            Color32 color = particle.color * tint;
            var shown = true;
            var own = new PixelBounds();
            // Stops at the first corner that fails to project. That corner is still written and
            // added to own, but the check below discards both.
            for (var i = 0; i < 4 && shown; i++)
            {
                shown = projection.TryProject(corners[i], out var pixel);
                vertices[i] = new RenderVertex(pixel, uv[i], color);
                own.Add(pixel);
            }
            if (!shown || !own.Touches(pass.viewport))
            {
                // Gives the four slots back, so the next particle gets the same first and the pass
                // keeps no unused vertices.
                pass.TruncateVertices(first);
                continue;
            }
            // Two opposite corners are enough to widen the draw's box by this particle's; rejected
            // particles do not widen it.
            bounds.Add(own.Rect.min);
            bounds.Add(own.Rect.max);
            m_group.AddTriangle(first, first + 1, first + 2);
            m_group.AddTriangle(first, first + 2, first + 3);
        }
        m_group.EndDraw(texture, material, null, null, bounds.Rect);
    }
}
