using Ky.Engine.Core;
using Ky.Engine.UI;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>
/// The component of each row object of a <see cref="CustomVerticalScroll"/>, and of its template: it calls Lua to
/// fill the row whenever the row object is bound to another row, and measures the row. Main thread only.
/// </summary>
[LuaBind]
public sealed class CustomVerticalScrollItem : Behaviour
{
    RectTransform? m_rectTransform;
    int m_index = -1;
    LuaTable? m_target;
    LuaFunction? m_updateCallback;
    int m_updateCount;

    /// <summary>How many times the row is measured again after each binding, so that content that grows once filled is seen. 1 by default.</summary>
    public int mDefaultUpdateCount = 1;

    /// <summary>The row (from 0) this object shows; -1 while unbound.</summary>
    [LuaHide]
    public int Index => m_index;

    RectTransform Rect => m_rectTransform ??= gameObject.AddComponent<RectTransform>();

    /// <summary>Sets the function that fills the row: called as fn(t, index), or fn(index) without a table, with the row's index from 0.</summary>
    public void RegisterLua(LuaTable? t, LuaFunction? fn)
    {
        m_target = t;
        m_updateCallback = fn;
    }

    /// <summary>Sets how many times the row is measured again after each binding.</summary>
    public void SetUpdateCount(int num) => mDefaultUpdateCount = num;

    /// <summary>Unbinds the row object and restores its measuring count.</summary>
    public void Reset()
    {
        m_index = -1;
        m_updateCount = mDefaultUpdateCount;
    }

    /// <summary>The row's height once its layout is brought up to date.</summary>
    public float GetSize()
    {
        LayoutRebuilder.ForceRebuildLayoutImmediate(Rect);
        return Rect.rect.height;
    }

    /// <summary>Places the row in the list's content, from the content's top.</summary>
    public void SetPosition(float x, float y) => Rect.anchoredPosition = new Vector2(x, y);

    /// <summary>
    /// Binds the row object to row <paramref name="index"/>, calling Lua when that is another row, and, while measures
    /// are left, lays the row out again and answers true: its height may have changed.
    /// </summary>
    public bool UpdateItem(int index)
    {
        if (index != m_index)
        {
            m_index = index;
            if (m_target is not null)
                m_updateCallback?.Call(m_target, index);
            else
                m_updateCallback?.Call(index);
        }
        if (m_updateCount <= 0)
            return false;
        m_updateCount--;
        LayoutRebuilder.ForceRebuildLayoutImmediate(Rect);
        return true;
    }

    protected override void Awake()
    {
        m_rectTransform = gameObject.AddComponent<RectTransform>();
        Reset();
    }

    protected override void OnDestroy()
    {
        m_target = null;
        m_updateCallback = null;
    }
}
