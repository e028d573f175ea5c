using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.PathFinding;

namespace Ky.Demo;

/// <summary>
/// Keeps the whole world map in view on the camera it sits on, as large as the band between the header and the
/// status line allows and centred in it, whatever the window's size.
/// </summary>
internal sealed class MapView : Behaviour
{
    const float Margin = 20f;
    const float Gap = 12f;

    public TiledMap? map;

    /// <summary>What the window shows above the map, anchored to its top edge.</summary>
    public RectTransform[] above = [];

    /// <summary>What the window shows below the map, anchored to its bottom edge.</summary>
    public RectTransform? below;

    protected override void LateUpdate()
    {
        if (map is null || GetComponent<Camera>() is not { } camera)
            return;
        var bounds = map.GetMapRectInPixelsScaled();
        float width = Screen.width, height = Screen.height;
        var top = height - above.Select(DepthFromTop).DefaultIfEmpty(0f).Max() - Gap;
        var bottom = below is null ? Margin : HeightFromBottom(below) + Gap;
        // Keep at least a third of a very short window for the map, whatever the labels cover.
        if (top - bottom < height / 3f)
            (bottom, top) = (height / 3f, height * 2f / 3f);
        var pixelsPerUnit = MathF.Max(1e-3f, MathF.Min((width - 2f * Margin) / bounds.width, (top - bottom) / bounds.height));
        camera.orthographic = true;
        camera.orthographicSize = height / (2f * pixelsPerUnit);
        var bandCentre = (top + bottom) / 2f;
        var position = camera.transform.position;
        camera.transform.position = new Vector3(bounds.center.x, bounds.center.y - (bandCentre - height / 2f) / pixelsPerUnit, position.z);
    }

    // How far down from the window's top edge a top-anchored rectangle reaches, in pixels.
    static float DepthFromTop(RectTransform rect) => -rect.anchoredPosition.y + rect.rect.height * rect.pivot.y;

    // How far up from the window's bottom edge a bottom-anchored rectangle reaches, in pixels.
    static float HeightFromBottom(RectTransform rect) => rect.anchoredPosition.y + rect.rect.height * (1f - rect.pivot.y);
}
