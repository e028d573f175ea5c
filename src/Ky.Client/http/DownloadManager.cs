using System.Collections;
using Ky.Engine.Core;
using Ky.Engine.Net;
using Ky.Scripting;
using Ky.Util;

namespace Ky.Http;

/// <summary>
/// A queue of web requests that the game fills with <see cref="Push"/> and sends one after another with
/// <see cref="Excute"/>, in a frame task of the manager's own scene object "DownloadManager" (kept across scene
/// loads). Each request's own callback gets it when it is done; <see cref="OnError"/> hears of every failed one,
/// <see cref="OnFinish"/> of the emptied queue. A run whose request in flight shows no progress for
/// <see cref="TIME_OUT"/> seconds of game time is abandoned: <see cref="OnError"/> gets "timeout" and the manager
/// is emptied (<see cref="Dispose"/>), so the callbacks must be set again. Main thread only.
/// </summary>
[LuaBind]
public sealed class DownloadManager : Behaviour
{
    /// <summary>Seconds of game time without progress before a run is abandoned.</summary>
    public const float TIME_OUT = 30.0f;

    /// <summary>The name of the manager's scene object.</summary>
    [LuaHide]
    public const string HostName = "DownloadManager";

    static DownloadManager? s_instance;

    /// <summary>Called with the error text of each failed request, and with "timeout" for a stalled run.</summary>
    public Action<string>? OnError;

    /// <summary>Called when a run has emptied the queue.</summary>
    public Action? OnFinish;

    readonly Queue<Request> m_requests = new();
    readonly TimeOut m_timeout = new();
    WebRequest? m_request;
    bool m_isDownloading;

    /// <summary>The manager, made with its scene object on first use.</summary>
    public static DownloadManager instance
    {
        get
        {
            if (IsAlive(s_instance))
                return s_instance;
            s_instance = PersistentHost.Component<DownloadManager>(HostName);
            return s_instance;
        }
    }

    /// <summary>From 0 to 1: the share of the request in flight received so far; 0 when none is.</summary>
    public float CurrentProgress => m_request is { } request ? request.downloadProgress : 0f;

    /// <summary>Whether a run is active.</summary>
    internal bool IsDownloading => m_isDownloading;

    /// <summary>The number of requests waiting.</summary>
    internal int Waiting => m_requests.Count;

    /// <summary>The stall watch.</summary>
    internal TimeOut Watch => m_timeout;

    /// <summary>Adds a request at the end of the queue.</summary>
    public void Push(Request req)
    {
        ArgumentNullException.ThrowIfNull(req);
        m_requests.Enqueue(req);
    }

    /// <summary>Starts sending the queue, unless a run is active already.</summary>
    public void Excute()
    {
        if (m_isDownloading)
        {
            Log.Info("aleady downloading...");
            return;
        }
        StartCoroutine(Run());
    }

    /// <summary>Ends a run: the request in flight is aborted, the queue emptied and both shared callbacks cleared.</summary>
    public void Dispose()
    {
        m_isDownloading = false;
        StopAllCoroutines();
        m_request?.Dispose();
        m_request = null;
        m_requests.Clear();
        OnError = null;
        OnFinish = null;
    }

    /// <summary>Ends a run (<see cref="Dispose"/>) and forgets the manager, so the next <see cref="instance"/> is looked up again.</summary>
    [LuaHide]
    public void Destroy()
    {
        Dispose();
        if (s_instance == this)
            s_instance = null;
    }

    internal static void Reset() => s_instance = null;

    protected override void FixedUpdate()
    {
        // Only a run is watched: an idle manager has no progress to wait for.
        if (!m_isDownloading)
        {
            enabled = false;
            return;
        }
        if (m_timeout.CheckTimeout(CurrentProgress))
        {
            if (OnError is { } onError)
                Call("OnError", () => onError("timeout"));
            Dispose();
        }
    }

    IEnumerator Run()
    {
        if (m_requests.Count == 0)
        {
            Log.Warning("no requests");
            yield break;
        }
        m_isDownloading = true;
        enabled = true;
        m_timeout.Renew(0f);
        while (m_requests.TryDequeue(out var next))
        {
            if (Send(next) is not { } request)
                continue;
            yield return request;
            // A stall or Dispose() while waiting ends the run; this task is stopped then and does not come back.
            if (!string.IsNullOrEmpty(request.error) && OnError is { } onError)
                Call("OnError", () => onError(request.error));
            if (next.del is { } del)
                Call("the callback of " + next.url, () => del(request));
        }
        if (OnFinish is { } onFinish)
            Call("OnFinish", onFinish);
        m_isDownloading = false;
        m_request = null;
        enabled = false;
    }

    WebRequest? Send(Request next)
    {
        try
        {
            m_request = next.Build();
            return m_request.SendWebRequest();
        }
        catch (ArgumentException e)
        {
            Log.Error($"DownloadManager: cannot send the request to '{next.url}': {e.Message}");
            if (OnError is { } onError)
                Call("OnError", () => onError(e.Message));
            m_request = null;
            return null;
        }
    }

    // A callback that fails (a Lua error, say) is logged in one line; the run goes on with the next request.
    static void Call(string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Error($"DownloadManager: {what} failed: {e.Message}");
        }
    }
}
