using System.Collections;
using Ky.Engine.Core;
using Ky.Engine.UI;
using Ky.ProcGen;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>
/// A vertical list of rows of different heights for long lists such as a chat log. The component sits on the
/// content rectangle of a scroll view, which hangs from the view's top (its anchored y is how far it is scrolled
/// down). Each appended row is first filled and measured on the hidden template <see cref="itemPrototype"/>, one row
/// a frame; only rows in the window have a row object, and objects scrolled out of view are pooled and bound to
/// other rows. Lua fills a row through the callback its row object registered, with the row's index from 0.
/// Main thread only.
/// </summary>
[LuaBind]
public sealed class CustomVerticalScroll : Behaviour
{
    const float MeasuringY = -1000f;

    /// <summary>The template row: hidden, and used to measure each new row before it is shown.</summary>
    public CustomVerticalScrollItem? itemPrototype;

    /// <summary>Scroll to the bottom after each append and after removing the first row. True by default.</summary>
    public bool forceKeepBottom = true;

    /// <summary>Spacing added to every measured row height; a row sits half of it below the top of its slot.</summary>
    public float grid;

    readonly SmallList<ItemSizePair> m_itemSizeList = new();
    readonly Stack<CustomVerticalScrollItem> m_poolObjStack = new();
    bool m_isDestroy;
    int m_totalCellCount;
    bool m_isAddItem;
    int m_realTotalCellCount;
    int m_addItemCount;
    bool m_rebuildPosition;
    RectTransform? m_rectTransform;
    ScrollRect? m_scrollRect;

    /// <summary>The number of rows measured and slotted.</summary>
    [LuaHide]
    public int TotalCellCount => m_totalCellCount;

    /// <summary>The number of rows appended, measured or not.</summary>
    [LuaHide]
    public int RealTotalCellCount => m_realTotalCellCount;

    /// <summary>The slots, one per measured row, in row order.</summary>
    [LuaHide]
    public SmallList<ItemSizePair> Slots => m_itemSizeList;

    /// <summary>The number of row objects in the pool.</summary>
    [LuaHide]
    public int PooledCount => m_poolObjStack.Count;

    RectTransform Content => m_rectTransform ??= gameObject.AddComponent<RectTransform>();

    /// <summary>How far the content is scrolled down from the top.</summary>
    float Position
    {
        get => Content.anchoredPosition.y;
        set => Content.anchoredPosition = new Vector2(Content.anchoredPosition.x, value);
    }

    /// <summary>Appends a row: it is measured in a coming frame (after the rows before it), or once the list is active again.</summary>
    public void AddLastItem()
    {
        m_realTotalCellCount++;
        if (isActiveAndEnabled)
            StartCoroutine(MeasureNewRow());
        else
            m_addItemCount++;
    }

    /// <summary>Removes row <paramref name="index"/> (from 0); the rows after it move up. An index outside the measured rows does nothing.</summary>
    public void RemoveItemAt(int index)
    {
        if (index < 0 || index >= m_totalCellCount)
            return;
        m_realTotalCellCount--;
        RecycleAll();
        m_itemSizeList.RemoveAt(index);
        m_totalCellCount--;
        var sum = SetContentHeight();
        if (sum <= Position)
            Position = Math.Max(0f, sum - WindowHeight());
    }

    /// <summary>
    /// Removes the first row. With <see cref="forceKeepBottom"/> the list then shows its bottom, otherwise the rows
    /// left stay where they were on the screen. Nothing without rows.
    /// </summary>
    public void RemoveFirstItem()
    {
        if (m_totalCellCount == 0)
            return;
        RecycleAll();
        var removed = m_itemSizeList.RemoveStart()!.size;
        m_totalCellCount--;
        m_realTotalCellCount--;
        var sum = SetContentHeight();
        Position = forceKeepBottom ? Math.Max(0f, sum - WindowHeight()) : Math.Max(0f, Position - removed);
    }

    /// <summary>Scrolls so that the bottom of row <paramref name="index"/> (the last row when past the end) meets the bottom of the window; only while active.</summary>
    public void SetVerticalPosition(int index)
    {
        if (!isActiveAndEnabled)
            return;
        var sum = 0f;
        for (var i = 0; i < m_itemSizeList.Count && i <= index; i++)
            sum += m_itemSizeList[i].size;
        Position = Math.Max(0f, sum - WindowHeight());
    }

    /// <summary>Scrolls to the bottom of the list; only while active.</summary>
    public void KeepBottom()
    {
        if (!isActiveAndEnabled)
            return;
        Position = Math.Max(0f, SetContentHeight() - WindowHeight());
    }

    /// <summary>Removes every row, appended or still to be measured, and scrolls to the top.</summary>
    public void Clear()
    {
        m_addItemCount = 0;
        StopAllCoroutines();
        m_isAddItem = false;
        RecycleAll();
        SetContentHeight(0f);
        Position = 0f;
        m_totalCellCount = 0;
        m_realTotalCellCount = 0;
        m_itemSizeList.Clear();
    }

    protected override void Awake()
    {
        if (itemPrototype is not null)
            itemPrototype.gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        var deferred = m_addItemCount;
        m_addItemCount = 0;
        for (var i = 0; i < deferred; i++)
            StartCoroutine(MeasureNewRow());
    }

    // Deactivating stops the measuring tasks; the rows they had not measured yet are measured once the list is active again.
    protected override void OnDisable()
    {
        if (m_isDestroy)
            return;
        if (m_isAddItem && IsAlive(itemPrototype))
            itemPrototype.gameObject.SetActive(false);
        m_isAddItem = false;
        m_addItemCount = m_realTotalCellCount - m_totalCellCount;
    }

    protected override void OnDestroy()
    {
        m_isDestroy = true;
        StopAllCoroutines();
        m_isAddItem = false;
    }

    protected override void Update()
    {
        if (m_isDestroy || m_isAddItem || m_realTotalCellCount != m_totalCellCount)
            return;
        m_rebuildPosition = false;
        var window = WindowHeight();
        var position = Position;
        var top = 0f;
        for (var i = 0; i < m_itemSizeList.Count; i++)
        {
            var slot = m_itemSizeList[i];
            if (position <= top + slot.size && top < position + window)
            {
                if (!ShowRow(slot, i, top))
                    break;
            }
            else if (slot.item is not null)
            {
                RecycleItem(slot.item);
                slot.item = null;
            }
            top += slot.size;
        }
        if (m_rebuildPosition)
            SetContentHeight(top);
    }

    // False when no row object could be had: the list is going away.
    bool ShowRow(ItemSizePair slot, int index, float top)
    {
        var bound = false;
        if (slot.item is null)
        {
            slot.item = GetItem();
            if (slot.item is null)
                return false;
            slot.item.gameObject.SetActive(true);
            bound = true;
        }
        if (slot.item.UpdateItem(index))
        {
            slot.size = slot.item.GetSize() + grid;
            m_rebuildPosition = true;
        }
        // A row object just taken from the pool still stands where its last row was.
        if (m_rebuildPosition || bound)
            slot.item.SetPosition(0f, (-grid * 0.5f) - top);
        return true;
    }

    IEnumerator MeasureNewRow()
    {
        while (m_isAddItem)
            yield return null;
        if (!IsAlive(itemPrototype))
        {
            Log.Error($"CustomVerticalScroll on '{name}' has no template row; the row appended is not shown.", this);
            yield break;
        }
        m_isAddItem = true;
        var template = itemPrototype;
        template.gameObject.SetActive(true);
        template.SetPosition(0f, MeasuringY);
        template.UpdateItem(m_totalCellCount);
        var height = template.GetSize() + grid;
        while (height <= grid)
        {
            template.gameObject.SetActive(true);
            yield return null;
            height = template.GetSize() + grid;
        }
        var before = Sum();
        m_itemSizeList.Add(new ItemSizePair { size = height });
        SetContentHeight(before + height);
        template.gameObject.SetActive(false);
        m_isAddItem = false;
        m_totalCellCount++;
        if (forceKeepBottom)
            Position = Math.Max(0f, before + height - WindowHeight());
    }

    CustomVerticalScrollItem? GetItem()
    {
        if (m_isDestroy)
            return null;
        // One object stays in the pool: the row just scrolled out is often the next one scrolled in.
        var item = m_poolObjStack.Count >= 2 ? m_poolObjStack.Pop() : Instantiate(itemPrototype!, Content, false);
        item.Reset();
        return item;
    }

    void RecycleItem(CustomVerticalScrollItem item)
    {
        item.Reset();
        item.gameObject.SetActive(false);
        m_poolObjStack.Push(item);
    }

    void RecycleAll()
    {
        for (var i = 0; i < m_itemSizeList.Count; i++)
        {
            var slot = m_itemSizeList[i];
            if (slot.item is null)
                continue;
            RecycleItem(slot.item);
            slot.item = null;
        }
    }

    float Sum()
    {
        var sum = 0f;
        for (var i = 0; i < m_itemSizeList.Count; i++)
            sum += m_itemSizeList[i].size;
        return sum;
    }

    float SetContentHeight()
    {
        var sum = Sum();
        SetContentHeight(sum);
        return sum;
    }

    void SetContentHeight(float height) => Content.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);

    // The window is the scroll view's own rectangle; the view is made to scroll this content, vertically only.
    float WindowHeight()
    {
        if (!IsAlive(m_scrollRect))
            m_scrollRect = GetComponentInParent<ScrollRect>();
        if (m_scrollRect is null)
            return 0f;
        if (!ReferenceEquals(m_scrollRect.content, Content))
            m_scrollRect.content = Content;
        m_scrollRect.horizontal = false;
        m_scrollRect.vertical = true;
        return ((RectTransform)m_scrollRect.transform).rect.height;
    }
}
