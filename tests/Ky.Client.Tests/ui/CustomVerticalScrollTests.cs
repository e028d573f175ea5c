/*
 * Tests a vertical list that measures each appended row through Lua on a template and then shows
 * only the rows in the window on reused objects. The constructor loads the Lua callbacks, hands
 * them to RowBinder, and builds canvas, view, content and template before it activates the
 * content. Append measures rows at once while the list is active, and Step runs the frame that
 * binds row objects and lays them out. Expected positions follow from a window of 200 and rows of
 * 40, so five rows fill it exactly.
 */
using Ky.Engine.Core;
using Ky.Engine.UI;
using Ky.LuaBridge;
using Ky.Scripting;
using Ky.Scripting.Binding;
using Ky.UI;

namespace Ky.Client.Tests.UI;

/// <summary>
/// A list in a 300 × 200 scroll view whose rows Lua fills: each row object registers a table holding its rectangle,
/// and the callback makes the row as high as the Lua table <c>heights</c> says for its index (40 when it says
/// nothing), and counts the calls.
/// </summary>
public sealed class CustomVerticalScrollTests : IDisposable
{
    const float Window = 200f;
    const float RowHeight = 40f;

    readonly ClientSession m_session = new();
    readonly LuaState m_lua = new();
    readonly CustomVerticalScroll m_list;
    readonly CustomVerticalScrollItem m_template;

    public CustomVerticalScrollTests()
    {
        m_lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);
        // Row indices start at 0 and Lua tables at 1, so heights[1] is the height of row 0. The
        // bound table records the index of every call, measuring and binding alike.
        m_lua.DoString("""
            heights = {}
            bound = {}
            calls = 0
            fill = function(t, index)
                calls = calls + 1
                bound[#bound + 1] = index
                t.rect.sizeDelta = Vector2.New(300, heights[index + 1] or 40)
            end
            """, "rows");
        // Both functions must be in place before the content is activated, because RowBinder reads
        // them in Awake.
        RowBinder.Table = (LuaFunction)m_lua.DoString("return function(rect) return { rect = rect } end", "table")[0]!;
        RowBinder.Fill = (LuaFunction)m_lua.DoString("return fill", "fill")[0]!;

        var canvas = new GameObject("Canvas").AddComponent<Canvas>().transform;
        var view = new GameObject("View", typeof(RectTransform));
        view.transform.SetParent(canvas, false);
        ((RectTransform)view.transform).sizeDelta = new Vector2(300f, Window);
        // Unrestricted movement keeps the scroll view from pulling the content back, so its
        // position is what the list or a test has set.
        view.AddComponent<CustomScrollRect>().movementType = ScrollRect.MovementType.Unrestricted;
        var content = new GameObject("Content", typeof(RectTransform));
        // The content stays inactive until the end, so the list does not wake up before its
        // itemPrototype is set.
        content.SetActive(false);
        var contentRect = (RectTransform)content.transform;
        contentRect.SetParent(view.transform, false);
        (contentRect.anchorMin, contentRect.anchorMax, contentRect.pivot, contentRect.sizeDelta) = (new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.zero);
        var row = new GameObject("Row", typeof(RectTransform));
        var rowRect = (RectTransform)row.transform;
        rowRect.SetParent(contentRect, false);
        (rowRect.anchorMin, rowRect.anchorMax, rowRect.pivot, rowRect.sizeDelta) = (new(0f, 1f), new(0f, 1f), new(0f, 1f), new(300f, RowHeight));
        m_template = row.AddComponent<CustomVerticalScrollItem>();
        row.AddComponent<RowBinder>();
        m_list = content.AddComponent<CustomVerticalScroll>();
        m_list.itemPrototype = m_template;
        content.SetActive(true);
    }

    public void Dispose()
    {
        // The static fields hold functions of this Lua state, so they are cleared before the state
        // is disposed.
        RowBinder.Table = null;
        RowBinder.Fill = null;
        m_lua.Dispose();
        m_session.Dispose();
    }

    /// <summary>
    /// The content hangs from the top of the view, so 0 shows the first row and larger values
    /// scroll further down.
    /// </summary>
    float Position => ((RectTransform)m_list.transform).anchoredPosition.y;

    float ContentHeight => ((RectTransform)m_list.transform).rect.height;

    [Fact]
    public void A_thousand_rows_appended_one_a_frame_make_row_objects_only_for_the_window_and_one_spare()
    {
        for (var i = 0; i < 1000; i++)
        {
            m_list.AddLastItem();
            Step();
        }
        Step();

        Assert.Equal(1000, m_list.TotalCellCount);
        Assert.Equal(1000 * RowHeight, ContentHeight);
        // The list follows its bottom: 1000 * 40 - 200 = 39800.
        Assert.Equal((1000 * RowHeight) - Window, Position);
        // Five rows fill the window; the row whose bottom touches the window's top counts as in view too.
        var visible = (int)(Window / RowHeight) + 1;
        // Here visible is 200 / 40 + 1 = 6, so at most 8 row objects may exist for 1000 rows. The
        // template is not counted.
        Assert.True(RowObjects().Length <= visible + 2, $"{RowObjects().Length} row objects for {visible} visible rows");
        var shown = RowObjects().Where(r => r.gameObject.activeSelf).Select(r => r.Index).Order();
        // The active objects must show exactly the last six rows, 994 to 999.
        Assert.Equal(Enumerable.Range(1000 - visible, visible), shown);
    }

    [Fact]
    public void Each_append_brings_the_new_rows_bottom_to_the_windows_bottom_unless_keeping_the_bottom_is_off()
    {
        Append(5);
        // Five rows are exactly as high as the window, so nothing scrolls yet. The sixth makes
        // 240, and the position becomes 240 - 200 = 40.
        Assert.Equal(0f, Position);
        Append(1);
        Assert.Equal(RowHeight, Position);

        m_list.forceKeepBottom = false;
        Append(3);

        // The content has grown to 360, but the window stays at 40 with the flag off.
        Assert.Equal(RowHeight, Position);
        Assert.Equal(9 * RowHeight, ContentHeight);
    }

    [Fact]
    public void Rows_appended_while_the_list_is_inactive_are_measured_in_order_once_it_is_active_again()
    {
        m_list.gameObject.SetActive(false);
        for (var i = 0; i < 3; i++)
            m_list.AddLastItem();
        Step();

        // While the list is inactive, rows are only queued. RealTotalCellCount includes them,
        // TotalCellCount counts measured rows only, and Lua has not been called.
        Assert.Equal((0, 3, 0L), (m_list.TotalCellCount, m_list.RealTotalCellCount, Lua<long>("calls")));
        m_list.gameObject.SetActive(true);
        Step();

        Assert.Equal(3, m_list.TotalCellCount);
        // Only the first three calls are compared, since binding the visible rows adds further
        // entries.
        Assert.Equal("0,1,2", Lua<string>("table.concat(bound, ',', 1, 3)"));
    }

    [Fact]
    public void Removing_the_first_row_without_keeping_the_bottom_leaves_the_other_rows_where_they_were_on_screen()
    {
        m_list.forceKeepBottom = false;
        Append(10);
        SetPosition(100f);
        Step();
        var before = WorldTopOf(5);

        m_list.RemoveFirstItem();
        Step();

        // The removed row lay above the window, so the position drops by its height, from 100 to
        // 60. The old row 5 is now row 4 and keeps its place on screen.
        Assert.Equal(100f - RowHeight, Position);
        Assert.Equal(before, WorldTopOf(4), 3);
        Assert.Equal(9 * RowHeight, ContentHeight);
    }

    [Fact]
    public void A_row_that_grows_when_bound_pushes_the_rows_below_it_down_in_the_same_frame()
    {
        m_list.forceKeepBottom = false;
        Append(4);
        // Measured at 40 on the template; filled for real (say its picture arrived) it is 160.
        m_lua.DoString("heights[1] = 160", "grow");

        Step();

        // Binding calls the fill function again, and the new height replaces the measured one. Row
        // 1 then starts at -160, and the content is 160 + 3 * 40 = 280 high.
        Assert.Equal(160f, m_list.Slots[0].size);
        Assert.Equal(-160f, RowFor(1).GetComponent<RectTransform>()!.anchoredPosition.y);
        Assert.Equal(160f + (3 * RowHeight), ContentHeight);
    }

    [Fact]
    public void The_spacing_stays_part_of_a_rows_slot_after_the_row_is_bound()
    {
        m_list.grid = 10f;
        Append(3);
        Assert.Equal(RowHeight + 10f, m_list.Slots[1].size);

        Step();

        Assert.Equal(RowHeight + 10f, m_list.Slots[1].size);
        // A slot is 40 + 10 = 50 high and half the spacing lies above the row, so row 1 sits at -5
        // - 50 = -55.
        Assert.Equal(-5f - (RowHeight + 10f), RowFor(1).GetComponent<RectTransform>()!.anchoredPosition.y);
    }

    [Fact]
    public void A_row_object_that_is_not_measured_again_is_still_placed_at_its_row_when_bound()
    {
        m_template.SetUpdateCount(0);
        m_list.forceKeepBottom = false;
        Append(10);
        Step();
        // A position of 200 brings rows 5 to 9 into the window. Each must sit at its own offset,
        // for example row 7 at -280, although its height is not taken again.
        SetPosition(5 * RowHeight);

        Step();

        for (var i = 5; i < 10; i++)
            Assert.Equal(-i * RowHeight, RowFor(i).GetComponent<RectTransform>()!.anchoredPosition.y);
    }

    /// <summary>
    /// With rows 0 to 2 in the list, these are the nearest indices on either side of it.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Removing_a_row_outside_the_list_does_nothing(int index)
    {
        Append(3);

        m_list.RemoveItemAt(index);

        Assert.Equal((3, 3, 3 * RowHeight), (m_list.TotalCellCount, m_list.RealTotalCellCount, ContentHeight));
    }

    [Fact]
    public void Removing_a_row_rebinds_the_rows_after_it_to_their_new_indices()
    {
        m_list.forceKeepBottom = false;
        Append(3);
        // The heights change after measuring, so the new values are only seen when rows are bound
        // again. The old row 2 becomes row 1 and starts below row 0, at -40.
        m_lua.DoString("heights = { 40, 60, 80 }", "heights");
        m_list.RemoveItemAt(1);
        Step();

        Assert.Equal(2, m_list.TotalCellCount);
        Assert.Equal(0, RowFor(0).Index);
        Assert.Equal(-40f, RowFor(1).GetComponent<RectTransform>()!.anchoredPosition.y);
    }

    [Fact]
    public void Set_vertical_position_keep_bottom_and_clear_move_the_window_as_asked()
    {
        m_list.forceKeepBottom = false;
        Append(10);

        m_list.SetVerticalPosition(7);
        // The row's bottom is brought to the window's bottom: 8 * 40 - 200 = 120 for row 7.
        Assert.Equal((8 * RowHeight) - Window, Position);
        m_list.SetVerticalPosition(2);
        // For row 2 the same sum is 3 * 40 - 200 = -80, which is held at 0, the top of the list.
        Assert.Equal(0f, Position);
        // KeepBottom scrolls to the end even though forceKeepBottom is off.
        m_list.KeepBottom();
        Assert.Equal((10 * RowHeight) - Window, Position);

        m_list.Clear();
        Step();
        Assert.Equal((0, 0, 0f, 0f), (m_list.TotalCellCount, m_list.RealTotalCellCount, Position, ContentHeight));
        Assert.DoesNotContain(RowObjects(), r => r.gameObject.activeSelf);
    }

    [Fact]
    public void A_row_still_being_measured_when_the_list_is_deactivated_is_measured_once_it_is_active_again()
    {
        // A height of 0 means the row has no content yet, so it stays in measuring and is not
        // counted.
        m_lua.DoString("heights[1] = 0", "empty");
        m_list.AddLastItem();
        Step();
        m_list.gameObject.SetActive(false);
        // The row's content arrives while the list is away.
        m_template.GetComponent<RectTransform>()!.sizeDelta = new Vector2(300f, 30f);

        m_list.gameObject.SetActive(true);
        Step();
        Step();

        Assert.Equal(1, m_list.TotalCellCount);
        // The template is hidden again once measuring is over. The append below then shows that
        // the list accepts further rows.
        Assert.False(m_template.gameObject.activeSelf);
        Append(1);
        Assert.Equal(2, m_list.TotalCellCount);
    }

    [Fact]
    public void The_end_of_a_drag_reports_the_vertical_position()
    {
        var view = m_list.GetComponentInParent<CustomScrollRect>()!;
        var reported = new List<float>();
        view.endDragCallback = reported.Add;
        Append(10);
        Step();

        view.OnEndDrag(new PointerEventData(new GameObject("EventSystem").AddComponent<EventSystem>()));
        // OnBaseDestroy lets go of the callback, so the second drag end adds nothing and the list
        // holds a single value.
        view.OnBaseDestroy();
        view.OnEndDrag(new PointerEventData(new GameObject("EventSystem2").AddComponent<EventSystem>()));

        Assert.Equal([view.verticalNormalizedPosition], reported);
    }

    /// <summary>
    /// No frame is run here, so a test can look at the list between measuring and binding.
    /// </summary>
    void Append(int rows)
    {
        for (var i = 0; i < rows; i++)
            m_list.AddLastItem();
    }

    void Step() => m_session.Host.Step();

    void SetPosition(float y) => ((RectTransform)m_list.transform).anchoredPosition = new Vector2(0f, y);

    /// <summary>
    /// The template sits under the same content as the row objects, so it has to be filtered out.
    /// </summary>
    CustomVerticalScrollItem[] RowObjects() =>
        [.. m_list.GetComponentsInChildren<CustomVerticalScrollItem>(includeInactive: true).Where(r => r != m_template)];

    /// <summary>
    /// Single also makes the test fail if two active objects show the same row, or if none does.
    /// </summary>
    CustomVerticalScrollItem RowFor(int index) => RowObjects().Single(r => r.gameObject.activeSelf && r.Index == index);

    /// <summary>
    /// Rows have their pivot at the top left, so the position of the transform is the row's top
    /// edge.
    /// </summary>
    float WorldTopOf(int index) => RowFor(index).transform.position.y;

    T Lua<T>(string expression) => (T)m_lua.DoString("return " + expression, "read")[0]!;

    /// <summary>Registers each row object with Lua when it is made, as a row's Lua behaviour does.</summary>
    sealed class RowBinder : Behaviour
    {
        internal static LuaFunction? Table;
        internal static LuaFunction? Fill;

        /// <summary>
        /// The template carries this component too, so it is registered with Lua as well as the row
        /// objects made from it. Measuring needs that registration.
        /// </summary>
        protected override void Awake()
        {
            var table = (LuaTable)Table!.Call(GetComponent<RectTransform>())[0]!;
            GetComponent<CustomVerticalScrollItem>()!.RegisterLua(table, Fill);
        }
    }
}
