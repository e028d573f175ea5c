using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;

namespace Ky.Demo;

/// <summary>
/// Keeps the dungeon's maps in view on the camera it sits on, below the header, at a whole number of window pixels a
/// cell and on whole pixels, so that the tiles keep their crisp texels at every window size.
/// </summary>
internal sealed class DungeonView : Behaviour
{
    const float Margin = 20f;
    const float Gap = 12f;

    /// <summary>The world rectangle to show: both maps and the space between them.</summary>
    public Rect world;

    /// <summary>What the window shows above the maps, anchored to its top edge.</summary>
    public RectTransform? above;

    /// <summary>What the window shows below the maps, anchored to its bottom edge.</summary>
    public RectTransform? below;

    /// <summary>Window pixels per world unit in the last frame.</summary>
    public int PixelsPerUnit { get; private set; }

    /// <summary>Where a world rectangle showed in the last frame, in window pixels from the top left.</summary>
    public Rect OnScreen(Rect area)
    {
        if (GetComponent<Camera>() is not { } camera)
            return default;
        var min = camera.WorldToScreenPoint(new Vector3(area.xMin, area.yMax, 0f));
        var max = camera.WorldToScreenPoint(new Vector3(area.xMax, area.yMin, 0f));
        return Rect.MinMaxRect(MathF.Round(min.x), MathF.Round(Screen.height - min.y), MathF.Round(max.x), MathF.Round(Screen.height - max.y));
    }

    protected override void LateUpdate()
    {
        if (GetComponent<Camera>() is not { } camera || world.width <= 0f || world.height <= 0f)
            return;
        float width = Screen.width, height = Screen.height;
        var top = height - (above is null ? 0f : -above.anchoredPosition.y + above.rect.height * above.pivot.y) - Gap;
        var bottom = below is null ? Margin : below.anchoredPosition.y + below.rect.height * (1f - below.pivot.y) + Gap;
        var fit = MathF.Min((width - 2f * Margin) / world.width, (top - bottom) / world.height);
        PixelsPerUnit = Math.Max(1, (int)MathF.Floor(fit));
        // The world's bottom-left corner goes to a whole pixel, centred across and in the band between the labels.
        var left = MathF.Round((width - world.width * PixelsPerUnit) / 2f);
        var low = MathF.Round(MathF.Max(0f, (top + bottom - world.height * PixelsPerUnit) / 2f));
        camera.orthographic = true;
        camera.orthographicSize = height / (2f * PixelsPerUnit);
        var z = camera.transform.position.z;
        camera.transform.position = new Vector3(world.xMin + (width / 2f - left) / PixelsPerUnit, world.yMin + (height / 2f - low) / PixelsPerUnit, z);
    }
}
