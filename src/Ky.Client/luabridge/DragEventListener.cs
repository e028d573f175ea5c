using System.Diagnostics.CodeAnalysis;
using Ky.Engine.Core;
using Ky.Engine.UI;
using Ky.Scripting;

namespace Ky.LuaBridge;

/// <summary>
/// Hands the drags of a UI object to Lua: drag start, each move of the drag and drag end, each to the handler field
/// of that name when it is set, with <see cref="mTarget"/> first when that is set and then the event data. The
/// listener owns the handles and releases them when it is destroyed. Main thread only.
/// </summary>
[LuaBind]
[SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case",
    Justification = "Scripts set the handler fields (onDrag) and may call the event entry points (OnDrag): both are the game's names.")]
public sealed class DragEventListener : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Called when a drag of the object begins.</summary>
    public LuaFunction? onBeginDrag;

    /// <summary>Called in each frame the drag moves.</summary>
    public LuaFunction? onDrag;

    /// <summary>Called when the drag ends.</summary>
    public LuaFunction? onEndDrag;

    /// <summary>The table every handler gets first, or null for none.</summary>
    public LuaTable? mTarget;

    /// <summary>The scene object's drag listener, added when it has none, with <see cref="mTarget"/> set to <paramref name="target"/>.</summary>
    public static DragEventListener Get(GameObject go, LuaTable? target = null)
    {
        ArgumentNullException.ThrowIfNull(go);
        var listener = go.GetComponent<DragEventListener>() ?? go.AddComponent<DragEventListener>();
        listener.mTarget = target;
        return listener;
    }

    /// <summary>The drag listener of the scene object of <paramref name="tf"/>, as <see cref="Get(GameObject, LuaTable?)"/>.</summary>
    public static DragEventListener Get(Transform tf, LuaTable? target = null)
    {
        ArgumentNullException.ThrowIfNull(tf);
        return Get(tf.gameObject, target);
    }

    public void OnBeginDrag(PointerEventData eventData) => LuaHandlers.Call(onBeginDrag, mTarget, eventData);

    public void OnDrag(PointerEventData eventData) => LuaHandlers.Call(onDrag, mTarget, eventData);

    public void OnEndDrag(PointerEventData eventData) => LuaHandlers.Call(onEndDrag, mTarget, eventData);

    protected override void OnDestroy()
    {
        LuaHandlers.Release(ref mTarget);
        LuaHandlers.Release(ref onBeginDrag);
        LuaHandlers.Release(ref onDrag);
        LuaHandlers.Release(ref onEndDrag);
    }
}
