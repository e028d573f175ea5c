using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Engine.Rendering;

/// <summary>
/// Everything drawn into one target in one go: a camera's view, the overlay canvases, or one copy of an image
/// effect. The backend clears <see cref="viewport"/> to <see cref="clearColor"/> when it has one, then draws the
/// commands in order, each clipped to the viewport. Valid until the next frame's list is built.
/// </summary>
public sealed class RenderPass
{
    RenderVertex[] m_vertices = new RenderVertex[64];
    int[] m_indices = new int[96];
    readonly List<RenderCommand> m_commands = [];
    int m_vertexCount;
    int m_indexCount;

    internal RenderPass()
    {
    }

    /// <summary>What the pass draws: the overlay, a camera (by name), an image effect.</summary>
    public string name { get; private set; } = "";

    /// <summary>The texture drawn into; null for the screen.</summary>
    public RenderTexture? target { get; private set; }

    /// <summary>The target's size in pixels.</summary>
    public int targetWidth { get; private set; }

    public int targetHeight { get; private set; }

    /// <summary>The part of the target drawn into, in its pixels from the top left.</summary>
    public Rect viewport { get; private set; }

    /// <summary>The colour the viewport is cleared to first; null keeps what is there.</summary>
    public Color? clearColor { get; private set; }

    /// <summary>The camera whose view this is, if any.</summary>
    public Camera? camera { get; private set; }

    public ReadOnlySpan<RenderVertex> vertices => m_vertices.AsSpan(0, m_vertexCount);

    /// <summary>Triangles, three indices into <see cref="vertices"/> each, in the order the commands take them.</summary>
    public ReadOnlySpan<int> indices => m_indices.AsSpan(0, m_indexCount);

    public IReadOnlyList<RenderCommand> commands => m_commands;

    public override string ToString() => $"{name}: {m_commands.Count} commands, {m_indexCount / 3} triangles";

    internal void Begin(string passName, RenderTexture? renderTarget, int width, int height, Rect area, Color? clear, Camera? view)
    {
        name = passName;
        target = renderTarget;
        targetWidth = width;
        targetHeight = height;
        viewport = area;
        clearColor = clear;
        camera = view;
        m_vertexCount = 0;
        m_indexCount = 0;
        m_commands.Clear();
    }

    internal int VertexCount => m_vertexCount;

    internal int IndexCount => m_indexCount;

    /// <summary>Room for <paramref name="count"/> more vertices, written by the caller; answers the first one's index.</summary>
    internal Span<RenderVertex> AddVertices(int count, out int first)
    {
        first = m_vertexCount;
        Grow(ref m_vertices, m_vertexCount + count);
        m_vertexCount += count;
        return m_vertices.AsSpan(first, count);
    }

    /// <summary>Takes back the vertices from <paramref name="count"/> on: a draw that turned out not to show.</summary>
    internal void TruncateVertices(int count) => m_vertexCount = count;

    internal Span<int> AddIndices(int count)
    {
        var first = m_indexCount;
        Grow(ref m_indices, m_indexCount + count);
        m_indexCount += count;
        return m_indices.AsSpan(first, count);
    }

    /// <summary>Ends a command over the indices added since <paramref name="firstIndex"/>; it joins the last one when they share state.</summary>
    internal void AddCommand(Texture? texture, Material? material, Font? font, Rect? clip, int firstIndex)
    {
        var count = m_indexCount - firstIndex;
        if (count <= 0)
            return;
        var command = new RenderCommand(texture, material, font, clip, firstIndex, count);
        if (m_commands.Count > 0)
        {
            var last = m_commands[^1];
            if (last.SharesStateWith(command) && last.firstIndex + last.indexCount == firstIndex)
            {
                m_commands[^1] = new RenderCommand(texture, material, font, clip, last.firstIndex, last.indexCount + count);
                return;
            }
        }
        m_commands.Add(command);
    }

    static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
