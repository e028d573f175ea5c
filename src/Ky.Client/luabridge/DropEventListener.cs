using System.Diagnostics.CodeAnalysis;
using Ky.Engine.Core;
using Ky.Engine.UI;
using Ky.Scripting;

namespace Ky.LuaBridge;

/// <summary>
/// Hands what happens over a drop place to Lua: a drop on the object, and the pointer entering and leaving it (as a
/// dragged object is carried across), each to the handler field of that name when it is set, with
/// <see cref="mTarget"/> first when that is set and then the event data. The listener owns the handles and releases
/// them when it is destroyed. Main thread only.
/// </summary>
[LuaBind]
[SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case",
    Justification = "Scripts set the handler fields (onDrag) and may call the event entry points (OnDrag): both are the game's names.")]
public sealed class DropEventListener : Behaviour, IDropHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Called when the pointer enters the object.</summary>
    public LuaFunction? onPointerEnter;

    /// <summary>Called when the pointer leaves the object.</summary>
    public LuaFunction? onPointerExit;

    /// <summary>Called when a drag ends over the object.</summary>
    public LuaFunction? onDrop;

    /// <summary>The table every handler gets first, or null for none.</summary>
    public LuaTable? mTarget;

    /// <summary>The scene object's drop listener, added when it has none, with <see cref="mTarget"/> set to <paramref name="target"/>.</summary>
    public static DropEventListener Get(GameObject go, LuaTable? target = null)
    {
        ArgumentNullException.ThrowIfNull(go);
        var listener = go.GetComponent<DropEventListener>() ?? go.AddComponent<DropEventListener>();
        listener.mTarget = target;
        return listener;
    }

    /// <summary>The drop listener of the scene object of <paramref name="tf"/>, as <see cref="Get(GameObject, LuaTable?)"/>.</summary>
    public static DropEventListener Get(Transform tf, LuaTable? target = null)
    {
        ArgumentNullException.ThrowIfNull(tf);
        return Get(tf.gameObject, target);
    }

    public void OnDrop(PointerEventData eventData) => LuaHandlers.Call(onDrop, mTarget, eventData);

    public void OnPointerEnter(PointerEventData eventData) => LuaHandlers.Call(onPointerEnter, mTarget, eventData);

    public void OnPointerExit(PointerEventData eventData) => LuaHandlers.Call(onPointerExit, mTarget, eventData);

    protected override void OnDestroy()
    {
        LuaHandlers.Release(ref mTarget);
        LuaHandlers.Release(ref onPointerEnter);
        LuaHandlers.Release(ref onPointerExit);
        LuaHandlers.Release(ref onDrop);
    }
}
