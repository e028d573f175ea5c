/*
 * Turns each root canvas's draw list into vertices and draws of a render pass, choosing canvases
 * by render mode. The three entry methods each walk the root canvases and pick their own kind;
 * screen-space ones go through DrawInPixels, which only flips and shifts, and world-space ones
 * through DrawProjected, which projects every vertex and can drop an item. Both write vertices
 * straight into the pass, then hand triangles, state and pixel bounds to the shared DrawGroup
 * through AddItem. The group is flushed after each canvas, so regrouping does not mix draws of two
 * canvases.
 */
using Ky.Engine.Core;
using Ky.Engine.UI;

namespace Ky.Engine.Rendering;

/// <summary>
/// Puts the canvases' draw lists into passes: overlay canvases over everything, camera canvases in their camera's
/// pass, world-space canvases projected by each camera that sees their layer. Each canvas keeps its own order;
/// within it draws are regrouped by texture where nothing overlapping comes between.
/// </summary>
internal sealed class CanvasDraws
{
    readonly DrawGroup m_group;

    internal CanvasDraws(DrawGroup group) => m_group = group;

    internal void DrawOverlayCanvases(RenderPass pass)
    {
        foreach (var canvas in Canvas.GetRootCanvases())
        {
            if (IsOverlay(canvas))
                DrawInPixels(pass, canvas, pass.targetHeight, Vector2.zero);
        }
    }

    internal void DrawCameraCanvases(RenderPass pass, Camera camera, float flipHeight, Vector2 offset)
    {
        foreach (var canvas in Canvas.GetRootCanvases())
        {
            if (canvas.renderMode == RenderMode.ScreenSpaceCamera && ReferenceEquals(canvas.worldCamera, camera))
                DrawInPixels(pass, canvas, flipHeight, offset);
        }
    }

    internal void DrawWorldCanvases(RenderPass pass, Camera camera)
    {
        Projection? projection = null;
        foreach (var canvas in Canvas.GetRootCanvases())
        {
            // The mask holds one bit per layer: a canvas on layer 5 is drawn only if the camera's
            // mask has bit 32 set.
            if (canvas.renderMode != RenderMode.WorldSpace || (camera.cullingMask & (1 << canvas.Owner.layer)) == 0)
                continue;
            // Built at the first canvas that passes the test and reused for the rest, so a camera
            // that sees no world canvas does not pay for it.
            projection ??= new Projection(camera, pass.viewport);
            DrawProjected(pass, canvas, projection.Value);
        }
    }

    /// <summary>
    /// A camera canvas whose camera is null or destroyed falls back to overlay; otherwise no
    /// camera's pass would pick it up.
    /// </summary>
    static bool IsOverlay(Canvas canvas) =>
        canvas.renderMode == RenderMode.ScreenSpaceOverlay
        || (canvas.renderMode == RenderMode.ScreenSpaceCamera && !Object.IsAlive(canvas.worldCamera));

    // Screen-space canvases draw in pixels of the target with y up; passes count y down from the top.
    void DrawInPixels(RenderPass pass, Canvas canvas, float flipHeight, Vector2 offset)
    {
        foreach (var item in canvas.GetDrawList())
        {
            // A null clip rectangle matches neither pattern and means unclipped; one without area
            // would hide the whole item.
            if (item.indices.Length == 0 || item.clipRect is { width: <= 0f } or { height: <= 0f })
                continue;
            var source = item.vertices;
            var vertices = pass.AddVertices(source.Length, out var first);
            var bounds = new PixelBounds();
            for (var i = 0; i < source.Length; i++)
            {
                var pixel = new Vector2(source[i].position.x - offset.x, flipHeight - source[i].position.y - offset.y);
                vertices[i] = ToRenderVertex(source[i], pixel);
                bounds.Add(pixel);
            }
            // The flip turns the top edge into the smallest y, hence yMax: with flipHeight 1080
            // and no offset, a clip from y 100 to 150 starts at 930.
            Rect? clip = item.clipRect is { } c ? new Rect(c.x - offset.x, flipHeight - c.yMax - offset.y, c.width, c.height) : null;
            AddItem(pass, item, first, bounds, clip);
        }
        m_group.Flush(pass);
    }

    void DrawProjected(RenderPass pass, Canvas canvas, in Projection projection)
    {
        foreach (var item in canvas.GetDrawList())
        {
            if (item.indices.Length == 0 || item.clipRect is { width: <= 0f } or { height: <= 0f })
                continue;
            var source = item.vertices;
            var vertices = pass.AddVertices(source.Length, out var first);
            var bounds = new PixelBounds();
            var shown = true;
            // Stops at the first vertex that cannot be projected; the item is then dropped whole,
            // so the unwritten vertices are never drawn.
            for (var i = 0; i < source.Length && shown; i++)
            {
                shown = projection.TryProject(source[i].position, out var pixel);
                vertices[i] = ToRenderVertex(source[i], pixel);
                bounds.Add(pixel);
            }
            if (!shown || !bounds.Touches(pass.viewport))
            {
                // Gives back the vertices reserved for this item. This must come before AddItem,
                // whose triangles would refer to them.
                pass.TruncateVertices(first);
                continue;
            }
            var clip = item.clipRect is { } c ? ProjectRect(projection, c) : null;
            AddItem(pass, item, first, bounds, clip);
        }
        m_group.Flush(pass);
    }

    void AddItem(RenderPass pass, CanvasDrawItem item, int first, PixelBounds bounds, Rect? clip)
    {
        m_group.BeginDraw();
        var indices = item.indices;
        // Indices count from the item's own first vertex, so each is shifted by its place in the
        // pass. An incomplete last triangle is left out: 7 indices give two triangles.
        for (var t = 0; t + 2 < indices.Length; t += 3)
            m_group.AddTriangle(first + indices[t], first + indices[t + 1], first + indices[t + 2]);
        var font = item.graphic is Text text && Object.IsAlive(text.font) ? text.font : null;
        // Text with a live font passes the font in place of the item's texture.
        m_group.EndDraw(font is null ? item.texture : null, item.material, font, clip, bounds.Rect);
    }

    static RenderVertex ToRenderVertex(in CanvasVertex source, Vector2 pixel) =>
        new(pixel, source.uv0, source.color) { glyph = source.uv1, glyphStyle = source.uv2 };

    // A world-space mask is a rectangle in the world; on the screen it clips to the box around its corners.
    static Rect? ProjectRect(in Projection projection, Rect rect)
    {
        var bounds = new PixelBounds();
        Span<Vector2> corners = [new(rect.xMin, rect.yMin), new(rect.xMin, rect.yMax), new(rect.xMax, rect.yMax), new(rect.xMax, rect.yMin)];
        foreach (var corner in corners)
        {
            if (!projection.TryProject(new Vector3(corner.x, corner.y, 0f), out var pixel))
                return null;
            bounds.Add(pixel);
        }
        return bounds.Rect;
    }
}
