/*
 * Builds canvases, rectangles, graphics and sprites for the UI tests and reads back the geometry
 * that a canvas draws. NewGraphic goes through NewRect, so a graphic is placed by the same
 * lower-left rule, and Bounds goes through Positions to reduce a draw item to a rectangle that
 * AssertRect can compare.
 */
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Tests.Support;
using Ky.Engine.UI;

namespace Ky.Engine.Tests.UI;

/// <summary>A host with helpers that build canvases, UI objects and sprites.</summary>
public abstract class UIFixture : EngineFixture
{
    protected static Canvas NewCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child UI object at the parent's lower-left corner, sized <paramref name="size"/>, pivot at its own lower left.</summary>
    protected static RectTransform NewRect(string name, Component parent, Vector2 position, Vector2 size)
    {
        // Passing RectTransform to the constructor makes it the object's transform, which the cast
        // relies on.
        var rect = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rect.SetParent(parent.transform, worldPositionStays: false);
        // With both anchors at the parent's lower left, sizeDelta is the size itself and
        // anchoredPosition the offset of the lower-left corner: position (100, 100) with size (40,
        // 40) spans 100 to 140 on both axes.
        rect.anchorMin = rect.anchorMax = Vector2.zero;
        rect.pivot = Vector2.zero;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    protected static T NewGraphic<T>(string name, Component parent, Vector2 position, Vector2 size) where T : Graphic =>
        NewRect(name, parent, position, size).gameObject.AddComponent<T>();

    /// <summary>A sprite covering part of a 128 × 64 texture.</summary>
    protected static Sprite NewSprite(Rect rect, Vector4 border = default, float pixelsPerUnit = 100f) =>
        Sprite.Create(new Texture2D(128, 64), rect, new Vector2(0.5f, 0.5f), pixelsPerUnit, border);

    protected static Vector2[] Positions(CanvasDrawItem item)
    {
        var positions = new Vector2[item.vertices.Length];
        for (var i = 0; i < positions.Length; i++)
            positions[i] = item.vertices[i].position;
        return positions;
    }

    /// <summary>The draw item's bounds in draw space.</summary>
    protected static Rect Bounds(CanvasDrawItem item)
    {
        var positions = Positions(item);
        // Min and Max throw on an empty sequence, so the item must have at least one vertex.
        return Rect.MinMaxRect(positions.Min(p => p.x), positions.Min(p => p.y), positions.Max(p => p.x), positions.Max(p => p.y));
    }

    /// <summary>
    /// Compares position and size separately, each within the tolerance; a NaN fails because its
    /// comparison is false.
    /// </summary>
    protected static void AssertRect(Rect expected, Rect actual, float tolerance = 1e-3f) =>
        Assert.True(
            MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
            && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            $"expected {expected}, got {actual}");
}
