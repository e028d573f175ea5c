using System.Text;
using System.Web;
using Ky.Boot;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Scripting;
using Ky.Util;
using EngineLog = Ky.Engine.Core.Log;

namespace Ky.Diagnostics;

/// <summary>
/// Sends every distinct error of the engine log to the operations server (<see cref="GameConfig.AuthURL"/>) as a
/// signed GET. Reports wait behind a gate until the developer configuration starts being applied. A message that
/// begins with "^" is a login-state report instead. Sends block the logging thread for up to <see cref="SendTimeout"/>.
/// </summary>
/// <remarks>
/// Any thread may log an error (the file logger's writer does), so the seen texts are kept under a lock; the
/// sends themselves run outside it.
/// </remarks>
[LuaBind]
public sealed class ErrorReport
{
    const string LoginStatePrefix = "^";
    const int DefaultTimeoutMilliseconds = 3000;

    static ErrorReport? s_instance;

    // One client for every report: a client per send would leave a connection pool behind each time.
    static readonly HttpClient s_http = new() { Timeout = Timeout.InfiniteTimeSpan };

    readonly List<string> m_sendedList = [];
    readonly StringBuilder m_sb = new();
    int m_notSendCount;
    bool m_hasGateInited;

    ErrorReport()
    {
    }

    /// <summary>How long a send may take before it is dropped; 3000 ms unless set (tests shorten it).</summary>
    [LuaHide]
    public static TimeSpan SendTimeout { get; set; } = TimeSpan.FromMilliseconds(DefaultTimeoutMilliseconds);

    /// <summary>The reporter, made on first use with the gate closed.</summary>
    public static ErrorReport Sp() => s_instance ??= new ErrorReport();

    /// <summary>Starts listening to the engine log; listeners already there stay.</summary>
    public void Init() => EngineLog.MessageReceived += OnLogByUnity;

    /// <summary>The engine log listener: error messages are reported (without their stack trace), all others ignored.</summary>
    public void OnLogByUnity(string condition, string stackTrace, LogType type)
    {
        if (type == LogType.Error)
            RecvError(condition);
    }

    /// <summary>Reports <paramref name="msg"/> unless the same text was already seen; held back while the gate is closed.</summary>
    public void RecvError(string msg)
    {
        try
        {
            List<string> toSend;
            lock (m_sendedList)
            {
                if (m_sendedList.Contains(msg))
                    return;
                m_sendedList.Add(msg);
                if (!m_hasGateInited)
                {
                    m_notSendCount++;
                    return;
                }
                toSend = TakeHeldBack();
                toSend.Add(msg);
            }
            foreach (var text in toSend)
                PushMsgToGate(text);
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message);
        }
    }

    /// <summary>Opens the gate and sends the reports held back until now, in arrival order.</summary>
    public void OnGateInited()
    {
        List<string> toSend;
        lock (m_sendedList)
        {
            m_hasGateInited = true;
            toSend = TakeHeldBack();
        }
        foreach (var text in toSend)
            PushMsgToGate(text);
    }

    /// <summary>Builds the report's URL and sends it; a failed send is logged as an error and dropped.</summary>
    public void PushMsgToGate(string msg)
    {
        string url;
        lock (m_sendedList)
            url = msg.StartsWith(LoginStatePrefix, StringComparison.Ordinal) ? LoginStateUrl(msg) : ErrorUrl(msg);
        try
        {
            Send(url);
        }
        catch (Exception e)
        {
            // Whatever the network, the server or the address did, the caller's work goes on (the configuration
            // step, say); the failure is logged with its own words and the report dropped.
            EngineLog.Error(e.Message);
        }
    }

    /// <summary>Forgets which texts were seen, so that they are reported again when they recur.</summary>
    public void Close()
    {
        lock (m_sendedList)
            m_sendedList.Clear();
    }

    /// <summary>Drops the reporter, its log listener and a changed time-out, as a new engine session must.</summary>
    internal static void Reset()
    {
        if (s_instance is not null)
            EngineLog.MessageReceived -= s_instance.OnLogByUnity;
        s_instance = null;
        SendTimeout = TimeSpan.FromMilliseconds(DefaultTimeoutMilliseconds);
    }

    /// <summary>1 iPhone, 4 WebGL, 3 PC, 2 phones, as the server counts them.</summary>
    static int SystemType => GameUtil.IsIPhonePlayer ? 1 : GameUtil.IsWebGLPlayer ? 4 : GameUtil.IsPC ? 3 : 2;

    List<string> TakeHeldBack()
    {
        var count = Math.Min(m_notSendCount, m_sendedList.Count);
        m_notSendCount = 0;
        return m_sendedList.GetRange(0, count);
    }

    string ErrorUrl(string msg)
    {
        var config = GameConfig.localConfig;
        var rand = Environment.TickCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var sign = GameUtil.md5(rand + BuildSettings.ReportSalt);
        var text = HttpUtility.UrlEncode(msg.Replace("&", "[a]", StringComparison.Ordinal).Replace("=", "[e]", StringComparison.Ordinal), Encoding.UTF8);
        m_sb.Clear();
        m_sb.Append(config.AuthURL).Append("/errorReport2.php?msg=").Append(text)
            .Append("&systemType=").Append(SystemType)
            .Append("&sign=").Append(sign)
            .Append("&rand=").Append(rand)
            .Append("&adcode=").Append(config.AdCode)
            .Append("&packname=").Append(Application.identifier);
        return m_sb.ToString();
    }

    string LoginStateUrl(string msg)
    {
        var config = GameConfig.localConfig;
        m_sb.Clear();
        m_sb.Append(config.AuthURL).Append("/loginstate.php?spid=").Append(config.Spid)
            .Append("&account=&adcode=").Append(config.ChannelID)
            .Append("&os=").Append(SystemType)
            .Append("&ip=&sign=").Append(GameUtil.md5(BuildSettings.ReportSalt))
            .Append('&').Append(msg, LoginStatePrefix.Length, msg.Length - LoginStatePrefix.Length);
        return m_sb.ToString();
    }

    // The server's body is not needed: once its status arrives the request is dropped unread. A status that is not
    // a success (a server error, say) is a failed send like any other.
    static void Send(string url)
    {
        using var timeout = new CancellationTokenSource(SendTimeout);
        // The URL is parsed as a URI: what the message carries unescaped (a space in a login-state report, say)
        // goes out escaped, never raw in the request line.
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        try
        {
            using var response = s_http.Send(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            response.EnsureSuccessStatusCode();
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            throw new TimeoutException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"The error report server did not answer within {SendTimeout.TotalMilliseconds:0} ms."));
        }
    }
}
