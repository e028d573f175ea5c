using Ky.Desktop.Text;
using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Raylib_cs;
using GpuTexture = Raylib_cs.Texture2D;

namespace Ky.Desktop;

/// <summary>
/// Draws text commands: each glyph quad of a command (four vertices top-left, top-right, bottom-right,
/// bottom-left, two triangles) is looked up in the glyph atlas by the key its vertices carry and drawn from the
/// atlas page. All glyphs of a frame are placed before anything is drawn, so each page uploads once a frame.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    const int IndicesPerQuad = 6;

    readonly GlyphAtlas m_atlas = new();
    readonly List<(GpuTexture Texture, int Version)> m_pages = [];
    readonly HashSet<(string Face, int Size)> m_reported = [];

    /// <summary>Places every glyph of the frame in the atlas and uploads the pages that changed.</summary>
    internal void Prepare(RenderList list)
    {
        for (var p = 0; p < list.passCount; p++)
        {
            var pass = list.GetPass(p);
            foreach (var command in pass.commands)
            {
                if (command.font is null)
                    continue;
                var indices = pass.indices.Slice(command.firstIndex, command.indexCount);
                for (var q = 0; q + IndicesPerQuad <= indices.Length; q += IndicesPerQuad)
                    TryGlyph(pass, command, QuadStart(indices.Slice(q, IndicesPerQuad)), out _);
            }
        }
        UploadPages();
    }

    internal void Draw(RenderPass pass, in RenderCommand command)
    {
        var vertices = pass.vertices;
        var indices = pass.indices.Slice(command.firstIndex, command.indexCount);
        for (var q = 0; q + IndicesPerQuad <= indices.Length; q += IndicesPerQuad)
        {
            var start = QuadStart(indices.Slice(q, IndicesPerQuad));
            if (!TryGlyph(pass, command, start, out var glyph) || glyph.Page >= m_pages.Count)
                continue;
            Rlgl.CheckRenderBatchLimit(4);
            // Quads, as raylib draws them: the same page again keeps the batch going.
            Rlgl.SetTexture(m_pages[glyph.Page].Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            var (u0, v0) = (glyph.UvTopLeft.x, glyph.UvTopLeft.y);
            var (u1, v1) = (glyph.UvBottomRight.x, glyph.UvBottomRight.y);
            for (var corner = 0; corner < 4; corner++)
            {
                ref readonly var vertex = ref vertices[start + corner];
                Rlgl.Color4ub(vertex.color.r, vertex.color.g, vertex.color.b, vertex.color.a);
                // Pages go up top row first, so their v counts down from the top as the atlas gives it.
                Rlgl.TexCoord2f(corner is 0 or 3 ? u0 : u1, corner is 0 or 1 ? v0 : v1);
                Rlgl.Vertex2f(vertex.position.x, vertex.position.y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        foreach (var (texture, _) in m_pages)
            Raylib.UnloadTexture(texture);
        m_pages.Clear();
        m_atlas.Dispose();
    }

    // The text mesh gives each quad's triangles as (0, 1, 2), (2, 3, 0): the quad's first vertex is the smallest index.
    static int QuadStart(ReadOnlySpan<int> quad)
    {
        var start = quad[0];
        foreach (var index in quad)
            start = Math.Min(start, index);
        return start;
    }

    bool TryGlyph(RenderPass pass, in RenderCommand command, int start, out AtlasGlyph glyph)
    {
        var vertex = pass.vertices[start];
        var faces = command.font!.faces;
        var face = (int)vertex.glyph.y;
        glyph = default;
        if (face < 0 || face >= faces.Count || vertex.glyphStyle.x < 1f)
            return false;
        try
        {
            return m_atlas.TryGetGlyph(faces[face], (int)vertex.glyph.x, (int)vertex.glyphStyle.x, vertex.glyphStyle.y > 0f, out glyph);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidDataException)
        {
            // A glyph larger than a page, or a face that cannot be read: that text shows nothing, the frame goes on.
            if (m_reported.Add((faces[face].name, (int)vertex.glyphStyle.x)))
                Log.Warning($"Text in the font '{command.font.name}' cannot be drawn at {(int)vertex.glyphStyle.x} px: {e.Message}");
            return false;
        }
    }

    unsafe void UploadPages()
    {
        for (var i = 0; i < m_atlas.Pages.Count; i++)
        {
            var page = m_atlas.Pages[i];
            if (i < m_pages.Count && m_pages[i].Version == page.Version)
                continue;
            fixed (byte* pixels = page.Pixels)
            {
                if (i < m_pages.Count)
                {
                    Raylib.UpdateTexture(m_pages[i].Texture, pixels);
                    m_pages[i] = (m_pages[i].Texture, page.Version);
                }
                else
                {
                    var image = new Image { Data = pixels, Width = page.Width, Height = page.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    var texture = Raylib.LoadTextureFromImage(image);
                    Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                    m_pages.Add((texture, page.Version));
                }
            }
        }
    }
}
