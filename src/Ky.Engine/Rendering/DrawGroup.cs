using System.Runtime.InteropServices;
using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Engine.Rendering;

/// <summary>
/// The draws of one sorted group (a camera's renderers, one canvas) gathered before they go into a pass: their
/// vertices are written into the pass at once, their triangles are held here until <see cref="BatchOrder"/> has
/// chosen the order that keeps texture runs long.
/// </summary>
internal sealed class DrawGroup
{
    struct Draw
    {
        public Texture? Texture;
        public Material? Material;
        public Font? Font;
        public Rect? Clip;
        public int FirstIndex;
        public int IndexCount;
    }

    readonly List<Draw> m_draws = [];
    readonly List<Rect> m_bounds = [];
    readonly List<int> m_states = [];
    readonly List<int> m_indices = [];
    readonly Dictionary<(Texture?, Material?, Font?, Rect?), int> m_stateIds = [];
    readonly BatchOrder m_order = new();
    int[] m_sequence = [];
    int m_drawFirstIndex;

    internal void Clear()
    {
        m_draws.Clear();
        m_bounds.Clear();
        m_states.Clear();
        m_indices.Clear();
        m_stateIds.Clear();
    }

    /// <summary>Starts a draw; add its triangles with <see cref="AddTriangle"/>, then <see cref="EndDraw"/>.</summary>
    internal void BeginDraw() => m_drawFirstIndex = m_indices.Count;

    /// <summary>A triangle of vertex indices of the pass.</summary>
    internal void AddTriangle(int a, int b, int c)
    {
        m_indices.Add(a);
        m_indices.Add(b);
        m_indices.Add(c);
    }

    /// <summary>The triangles of a mesh, three indices each, whose vertices start at <paramref name="first"/> in the pass.</summary>
    internal void AddTriangles(ReadOnlySpan<int> triangles, int first)
    {
        var start = m_indices.Count;
        var count = triangles.Length - triangles.Length % 3;
        CollectionsMarshal.SetCount(m_indices, start + count);
        var target = CollectionsMarshal.AsSpan(m_indices).Slice(start, count);
        for (var i = 0; i < count; i++)
            target[i] = first + triangles[i];
    }

    internal void EndDraw(Texture? texture, Material? material, Font? font, Rect? clip, Rect bounds)
    {
        var count = m_indices.Count - m_drawFirstIndex;
        if (count == 0)
            return;
        var key = (texture, material, font, clip);
        if (!m_stateIds.TryGetValue(key, out var state))
            m_stateIds[key] = state = m_stateIds.Count;
        m_draws.Add(new Draw { Texture = texture, Material = material, Font = font, Clip = clip, FirstIndex = m_drawFirstIndex, IndexCount = count });
        m_bounds.Add(bounds);
        m_states.Add(state);
    }

    /// <summary>Moves the draws into the pass as commands, in batch order.</summary>
    internal void Flush(RenderPass pass)
    {
        var count = m_draws.Count;
        if (m_sequence.Length < count)
            m_sequence = new int[Math.Max(count, m_sequence.Length * 2)];
        var order = m_sequence.AsSpan(0, count);
        m_order.Order(CollectionsMarshal.AsSpan(m_bounds), CollectionsMarshal.AsSpan(m_states), pass.viewport, order);
        var indices = CollectionsMarshal.AsSpan(m_indices);
        foreach (var i in order)
        {
            var draw = m_draws[i];
            var first = pass.IndexCount;
            indices.Slice(draw.FirstIndex, draw.IndexCount).CopyTo(pass.AddIndices(draw.IndexCount));
            pass.AddCommand(draw.Texture, draw.Material, draw.Font, draw.Clip, first);
        }
        Clear();
    }
}
