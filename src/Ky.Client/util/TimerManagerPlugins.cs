using System.Buffers;
using Ky.LuaBridge;

namespace Ky.Util;

/// <summary>
/// The registry of running timers: one list on scaled game time, one on real time. A <see cref="TimerTicker"/> on
/// the shared object "_Singleton_" advances both every frame. Game thread only.
/// </summary>
public sealed class TimerManagerPlugins
{
    static TimerManagerPlugins? s_instance;

    readonly LinkedList<TimerPlugins> m_playerList = new();
    readonly LinkedList<TimerPlugins> m_unScaledPlayerList = new();

    TimerManagerPlugins()
    {
    }

    /// <summary>The registry, made on first use together with the component that advances it.</summary>
    public static TimerManagerPlugins Sp()
    {
        if (s_instance is null)
        {
            s_instance = new TimerManagerPlugins();
            KySingleton.GetSingleTon<TimerTicker>();
        }
        return s_instance;
    }

    /// <summary>The number of running timers on scaled time.</summary>
    public int ScaledCount => m_playerList.Count;

    /// <summary>The number of running timers on real time.</summary>
    public int UnscaledCount => m_unScaledPlayerList.Count;

    /// <summary>A new timer with those settings, started when <paramref name="isRun"/> is true.</summary>
    public TimerPlugins CreateTimer(bool isOnce, float delayTime, float perTime, bool isRun, bool ignoreScaleTime)
    {
        var timer = new TimerPlugins();
        timer.Init(isOnce, delayTime, perTime, ignoreScaleTime);
        if (isRun)
            timer.Start();
        return timer;
    }

    /// <summary>Appends the node to the list of its timer's kind of time; a missing node, or one in a list already, is ignored.</summary>
    public void AddTimerNode(LinkedListNode<TimerPlugins>? node)
    {
        if (node is null || node.List is not null)
            return;
        (node.Value.IgnoreScaleTime ? m_unScaledPlayerList : m_playerList).AddLast(node);
    }

    /// <summary>Takes the node out of whichever list holds it; a missing node is ignored.</summary>
    public void RemoveTimerNode(LinkedListNode<TimerPlugins>? node)
    {
        // The list is the one the timer was started on, which its kind of time no longer tells once Init changed it.
        if (node?.List is { } list && (list == m_playerList || list == m_unScaledPlayerList))
            list.Remove(node);
    }

    /// <summary>Advances every timer on scaled time by <paramref name="delta"/> seconds.</summary>
    public void ScaleUpdate(float delta) => Advance(m_playerList, delta);

    /// <summary>Advances every timer on real time by <paramref name="delta"/> seconds.</summary>
    public void UnScaleUpdate(float delta) => Advance(m_unScaledPlayerList, delta);

    /// <summary>Forgets the registry of an ended session.</summary>
    internal static void Reset() => s_instance = null;

    // The timers are taken in list order before any fires, since a listener may stop, release or start timers: one
    // taken out while the walk runs is skipped, one started while it runs waits for the next frame.
    static void Advance(LinkedList<TimerPlugins> list, float delta)
    {
        var count = list.Count;
        if (count == 0)
            return;
        var nodes = ArrayPool<LinkedListNode<TimerPlugins>>.Shared.Rent(count);
        try
        {
            var next = list.First;
            for (var i = 0; next is not null; i++, next = next.Next)
                nodes[i] = next;
            for (var i = 0; i < count; i++)
            {
                if (nodes[i].List == list)
                    nodes[i].Value.Update(delta);
            }
        }
        finally
        {
            ArrayPool<LinkedListNode<TimerPlugins>>.Shared.Return(nodes, clearArray: true);
        }
    }
}
