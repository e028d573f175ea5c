namespace Ky.Util;

/// <summary>
/// A countdown that calls its listeners once after a delay, or again and again with a fixed period, on scaled game
/// time or on real time. <see cref="TimerManagerPlugins"/> advances the running ones every frame. Game thread only,
/// except <see cref="AddListener"/> and <see cref="RemoveListener"/>, which any thread may call.
/// </summary>
public sealed class TimerPlugins
{
    LinkedListNode<TimerPlugins>? m_timerNode;
    float m_delayTime;
    float m_onceTime;
    OnTimeEvent? m_eventHandle;

    public TimerPlugins() => m_timerNode = new LinkedListNode<TimerPlugins>(this);

    /// <summary>Whether the timer is running.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Whether the timer stops after firing once.</summary>
    public bool IsPlayOnce { get; private set; }

    /// <summary>Whether the timer runs on real time rather than scaled game time.</summary>
    public bool IgnoreScaleTime { get; private set; }

    /// <summary>Anything the owner wants to keep with the timer.</summary>
    public object? UserData { get; set; }

    /// <summary>The seconds left until the next firing.</summary>
    public float DelayTime => m_delayTime;

    /// <summary>The timer's place in the manager's lists; null once released.</summary>
    internal LinkedListNode<TimerPlugins>? Node => m_timerNode;

    /// <summary>
    /// Sets the first delay, the period of a repeating timer, whether it fires once and its kind of time. A running
    /// timer stays on the kind of time it was started on until it is stopped.
    /// </summary>
    public void Init(bool isOnce, float delayTime, float perTime, bool ignoreScaleTime)
    {
        IsPlayOnce = isOnce;
        m_delayTime = delayTime;
        m_onceTime = perTime;
        IgnoreScaleTime = ignoreScaleTime;
    }

    /// <summary>Adds a listener; safe from any thread.</summary>
    public void AddListener(OnTimeEvent listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Exchange(seen => (OnTimeEvent)Delegate.Combine(seen, listener));
    }

    /// <summary>Removes the last added copy of a listener; safe from any thread.</summary>
    public void RemoveListener(OnTimeEvent listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Exchange(seen => (OnTimeEvent?)Delegate.Remove(seen, listener));
    }

    /// <summary>Starts the timer; nothing when it runs already or has been released.</summary>
    public void Start()
    {
        if (IsPlaying)
            return;
        IsPlaying = true;
        if (m_timerNode is not null)
            TimerManagerPlugins.Sp().AddTimerNode(m_timerNode);
    }

    /// <summary>Stops the timer and clears the time left, so a new start fires on the next update; nothing when it is not running.</summary>
    public void Stop()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        m_delayTime = 0f;
        TimerManagerPlugins.Sp().RemoveTimerNode(m_timerNode);
    }

    /// <summary>
    /// Advances the timer by <paramref name="delta"/> seconds. When that reaches the deadline every listener hears
    /// (this timer, <paramref name="delta"/>); then a play-once timer stops and a repeating one waits a whole period
    /// again (time past the deadline is not carried over).
    /// </summary>
    public void Update(float delta)
    {
        if (m_delayTime - delta > 0f)
        {
            m_delayTime -= delta;
            return;
        }
        Volatile.Read(ref m_eventHandle)?.Invoke(this, delta);
        if (IsPlayOnce)
            Stop();
        else
            m_delayTime = m_onceTime;
    }

    /// <summary>Drops the listeners and <see cref="UserData"/> and takes the timer out of the manager for good: it never runs again.</summary>
    public void Release()
    {
        Volatile.Write(ref m_eventHandle, null);
        UserData = null;
        if (m_timerNode is null)
            return;
        if (IsPlaying)
            TimerManagerPlugins.Sp().RemoveTimerNode(m_timerNode);
        m_timerNode = null;
    }

    void Exchange(Func<OnTimeEvent?, OnTimeEvent?> change)
    {
        OnTimeEvent? seen;
        do
        {
            seen = Volatile.Read(ref m_eventHandle);
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref m_eventHandle, change(seen), seen), seen));
    }
}
