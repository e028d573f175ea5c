using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Engine.UI;
using Ky.UI;

namespace Ky.Client.Tests.UI;

/// <summary>
/// A half-dark veil of 1000 × 600 over a 1000 × 600 screen, on the UI manager's overlay canvas (so draw positions are
/// screen pixels), pointing at a 100 × 50 button in the middle.
/// </summary>
public sealed class GuideHighlightMaskTests : IDisposable
{
    static readonly Vector2 s_centre = new(500f, 300f);

    readonly ClientSession m_session = new();
    readonly UIManager m_manager;
    readonly Canvas m_canvas;
    readonly GuideHighlightMask m_mask;
    readonly RectTransform m_target;

    public GuideHighlightMaskTests()
    {
        Screen.SetResolution(1000, 600);
        m_canvas = new GameObject("Canvas").AddComponent<Canvas>();
        new GameObject("UICamera").AddComponent<Camera>().transform.SetParent(m_canvas.transform, false);
        m_canvas.gameObject.AddComponent<UIManager>().IsStartScene = true;
        m_manager = UIManager.Instance!;
        m_target = Place("Button", new Vector2(100f, 50f), s_centre);
        m_mask = Place("Mask", new Vector2(1000f, 600f), s_centre).gameObject.AddComponent<GuideHighlightMask>();
        m_mask.color = new Color(0f, 0f, 0f, 0.5f);
        m_mask.targetRectTransform = m_target;
        Step();
    }

    public void Dispose() => m_session.Dispose();

    [Fact]
    public void Four_strips_cover_the_veil_all_but_the_targets_area_in_the_veils_colour()
    {
        Vector2[] expected =
        [
            new(0f, 0f), new(0f, 600f), new(450f, 600f), new(450f, 0f), // left
            new(450f, 325f), new(450f, 600f), new(550f, 600f), new(550f, 325f), // top
            new(550f, 0f), new(550f, 600f), new(1000f, 600f), new(1000f, 0f), // right
            new(450f, 0f), new(450f, 275f), new(550f, 275f), new(550f, 0f), // bottom
        ];

        var item = MaskItem();

        Assert.Same(m_manager.uiCamera, m_mask.uiCamera);
        Assert.Equal(expected, Corners(item));
        Assert.Equal(Enumerable.Range(0, 4).SelectMany(q => new[] { 0, 1, 2, 2, 3, 0 }.Select(i => (4 * q) + i)), item.indices.ToArray());
        Assert.All(item.vertices.ToArray(), v => Assert.Equal(new Color32(0, 0, 0, 128), v.color));
    }

    [Fact]
    public void Taps_on_the_veil_are_taken_and_taps_on_the_target_pass_through()
    {
        Assert.True(m_mask.Raycast(new Vector2(100f, 100f)));
        Assert.True(m_mask.Raycast(new Vector2(500f, 330f)));
        Assert.False(m_mask.Raycast(s_centre));
        Assert.False(m_mask.IsRaycastLocationValid(new Vector2(540f, 310f), null));
    }

    [Fact]
    public void With_the_target_rectangle_not_a_way_through_a_tap_in_the_hole_is_taken_too()
    {
        m_mask.raycastTargetRect = false;

        Assert.True(m_mask.Raycast(s_centre));
    }

    [Fact]
    public void The_hole_follows_a_target_moved_by_one_pixel_and_a_still_target_rebuilds_nothing()
    {
        var version = MaskItem().version;
        Step();
        Assert.Equal(version, MaskItem().version);

        m_target.anchoredPosition += new Vector2(1f, 0f);
        Step();

        Assert.NotEqual(version, MaskItem().version);
        Assert.Equal(new Vector2(451f, 600f), Corners(MaskItem())[2]);
        Assert.Equal(new Vector2(1f, 0f), m_mask.HoleCenter);
    }

    [Fact]
    public void A_deactivated_target_empties_the_veil_and_lets_every_tap_through_until_it_is_back()
    {
        m_target.gameObject.SetActive(false);
        Step();

        Assert.Equal(0, MaskItem().vertices.Length);
        Assert.False(m_mask.Raycast(new Vector2(100f, 100f)));

        m_target.gameObject.SetActive(true);
        Step();

        Assert.Equal(16, MaskItem().vertices.Length);
        Assert.True(m_mask.Raycast(new Vector2(100f, 100f)));
        Assert.False(m_mask.Raycast(s_centre));
    }

    [Fact]
    public void A_target_whose_pivot_is_a_corner_gets_a_hole_centred_on_that_corner()
    {
        // The button now covers 500 to 600 and 300 to 350: its lower-left corner is where its centre was.
        m_target.pivot = Vector2.zero;
        Step();

        Assert.Equal(Vector2.zero, m_mask.HoleCenter);
        Assert.Equal(new Vector2(450f, 600f), Corners(MaskItem())[2]);
        Assert.Equal(new Vector2(450f, 275f), Corners(MaskItem())[13]);
    }

    RectTransform Place(string name, Vector2 size, Vector2 centre)
    {
        var rect = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rect.SetParent(m_canvas.transform, false);
        (rect.anchorMin, rect.anchorMax, rect.sizeDelta, rect.anchoredPosition) = (Vector2.zero, Vector2.zero, size, centre);
        return rect;
    }

    void Step() => m_session.Host.Step();

    CanvasDrawItem MaskItem() => m_canvas.GetDrawList().Single(i => i.graphic == m_mask);

    static Vector2[] Corners(CanvasDrawItem item) => [.. item.vertices.ToArray().Select(v => new Vector2(MathF.Round(v.position.x, 3), MathF.Round(v.position.y, 3)))];
}
