using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Raylib_cs;
using EngineColor = Ky.Engine.Core.Color;

namespace Ky.Desktop;

/// <summary>
/// Runs a frame's render list through rlgl: each pass into its target, cleared where it says, its commands as
/// textured triangles. rlgl keeps drawing into one batch while texture, program and clip stay the same, so the
/// list's order (long runs of one texture) is what keeps the number of draw calls low. Clipping is our own: a
/// command's clip is intersected with its pass's viewport here, since raylib's scissor does not nest.
/// </summary>
internal sealed class PassRenderer
{
    readonly DesktopTextures m_textures;
    readonly DesktopShaders m_shaders;
    readonly TextDrawer m_text;
    DesktopShaders.Program? m_program;
    Ky.Engine.Assets.Material? m_programMaterial;
    Rect m_scissor;
    bool m_scissorSet;
    int m_targetHeight;

    internal PassRenderer(DesktopTextures textures, DesktopShaders shaders, TextDrawer text)
    {
        m_textures = textures;
        m_shaders = shaders;
        m_text = text;
    }

    /// <summary>Draw calls sent in the last frame, for the frame statistics.</summary>
    internal int DrawCommands { get; private set; }

    internal void Draw(RenderList list, int frame)
    {
        DrawCommands = 0;
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < list.passCount; i++)
            DrawPass(list.GetPass(i), frame);
        Rlgl.EnableBackfaceCulling();
    }

    void DrawPass(RenderPass pass, int frame)
    {
        var target = pass.target;
        if (target is not null)
            Raylib.BeginTextureMode(m_textures.Target(target));
        m_targetHeight = pass.targetHeight;
        m_program = null;
        m_programMaterial = null;
        m_scissorSet = false;
        SetScissor(pass.viewport);
        if (pass.clearColor is { } clear)
            Raylib.ClearBackground(ToRaylib(clear, opaque: target is null));
        foreach (var command in pass.commands)
        {
            var clip = command.clip is { } c ? Intersect(c, pass.viewport) : pass.viewport;
            if (clip.width <= 0f || clip.height <= 0f)
                continue;
            SetScissor(clip);
            UseProgram(command.material);
            if (command.font is not null)
                m_text.Draw(pass, command);
            else
                DrawTriangles(pass, command, m_textures.Bind(command.texture, frame));
            DrawCommands++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        if (m_program is not null)
            Raylib.EndShaderMode();
        if (target is not null)
            Raylib.EndTextureMode();
    }

    /// <summary>
    /// Sends the command's triangles with one texture. rlgl's batch keys its draws by mode and resets the texture
    /// when the mode changes, so everything goes as quads, as raylib's own drawing does: two triangles that make
    /// a quad ((a, b, c) then (a, c, d) or (c, d, a)) as that quad, any other triangle as a quad with its last
    /// corner twice.
    /// </summary>
    internal static void DrawTriangles(RenderPass pass, in RenderCommand command, uint texture)
    {
        var vertices = pass.vertices;
        var indices = pass.indices.Slice(command.firstIndex, command.indexCount);
        if (indices.Length == 0)
            return;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        // rlgl keeps the colour between vertices: it is sent only when it changes, which large meshes rarely do. A
        // quad that would overflow the batch makes rlgl draw the batch first and go on with the same mode and texture.
        var color = new Corners(vertices[indices[0]].color);
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var d = c;
            if (t + 5 < indices.Length)
            {
                int x = indices[t + 3], y = indices[t + 4], z = indices[t + 5];
                if (x == a && y == c)
                    (d, t) = (z, t + 3);
                else if (x == c && z == a)
                    (d, t) = (y, t + 3);
            }
            color.Send(vertices[a]);
            color.Send(vertices[b]);
            color.Send(vertices[c]);
            color.Send(vertices[d]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Sends corners to rlgl, with the colour only where it differs from the last one sent.</summary>
    struct Corners
    {
        Color32 m_color;

        internal Corners(Color32 first)
        {
            m_color = first;
            Rlgl.Color4ub(first.r, first.g, first.b, first.a);
        }

        internal void Send(in RenderVertex vertex)
        {
            if (vertex.color != m_color)
            {
                m_color = vertex.color;
                Rlgl.Color4ub(m_color.r, m_color.g, m_color.b, m_color.a);
            }
            Rlgl.TexCoord2f(vertex.uv.x, vertex.uv.y);
            Rlgl.Vertex2f(vertex.position.x, vertex.position.y);
        }
    }

    void UseProgram(Ky.Engine.Assets.Material? material)
    {
        var program = m_shaders.For(material);
        var custom = program.Uniforms.Length > 0;
        if (ReferenceEquals(program, m_program) && (!custom || ReferenceEquals(material, m_programMaterial)))
            return;
        if (m_program is not null)
            Raylib.EndShaderMode();
        Raylib.BeginShaderMode(program.Shader);
        DesktopShaders.Apply(program, material);
        m_program = program;
        m_programMaterial = material;
    }

    void SetScissor(Rect clip)
    {
        // The same rectangle again lets the batch go on.
        if (m_scissorSet && clip == m_scissor)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        var x = (int)MathF.Floor(clip.xMin);
        var y = (int)MathF.Floor(clip.yMin);
        var width = (int)MathF.Ceiling(clip.xMax) - x;
        var height = (int)MathF.Ceiling(clip.yMax) - y;
        // GL counts scissor rows from the bottom of the target.
        Rlgl.Scissor(x, m_targetHeight - (y + height), width, height);
        m_scissor = clip;
        m_scissorSet = true;
    }

    static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        var xMax = MathF.Min(a.xMax, b.xMax);
        var yMax = MathF.Min(a.yMax, b.yMax);
        return xMax > xMin && yMax > yMin ? Rect.MinMaxRect(xMin, yMin, xMax, yMax) : default;
    }

    static Raylib_cs.Color ToRaylib(EngineColor color, bool opaque)
    {
        Color32 c = color;
        return new Raylib_cs.Color(c.r, c.g, c.b, opaque ? (byte)255 : c.a);
    }
}
