using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Ky.DevServer;

/// <summary>Records the client's reports: one line each to the server's log, one JSON object a line to the reports file.</summary>
internal sealed class ReportRecorder
{
    public const string ErrorPath = "/errorReport2.php";
    public const string LoginStatePath = "/loginstate.php";

    // The file is read by people and tools, not put in a web page: "&" and non-ASCII text stay as they are.
    static readonly JsonSerializerOptions s_json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly string? m_file;
    readonly string? m_salt;
    readonly Action<string> m_say;
    readonly Lock m_lock = new();
    readonly List<ClientReport> m_reports = [];

    /// <exception cref="IOException">The reports file cannot be written; the message names it.</exception>
    public ReportRecorder(string? file, string? salt, Action<string> say)
    {
        m_file = file;
        m_salt = salt;
        m_say = say;
        if (m_file is null)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(m_file))!);
            File.AppendAllText(m_file, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the reports file {m_file} cannot be written ({e.Message})", e);
        }
    }

    public IReadOnlyList<ClientReport> Reports
    {
        get
        {
            lock (m_lock)
                return m_reports.ToList();
        }
    }

    /// <summary>Records the report of a request to one of the report paths.</summary>
    public void Record(HttpRequest request)
    {
        var query = request.Query.ToDictionary(p => p.Key, p => p.Value.ToString(), StringComparer.Ordinal);
        var report = request.Path == ErrorPath ? Error(query) : LoginState(query, request.QueryString.Value ?? "");
        var sign = report.SignValid switch { true => ", sign ok", false => ", sign WRONG", null => "" };
        m_say($"report {report.Kind}{sign}: {report.Message.ReplaceLineEndings("\\n")}");
        lock (m_lock)
        {
            m_reports.Add(report);
            try
            {
                if (m_file is not null)
                    File.AppendAllText(m_file, JsonSerializer.Serialize(report, s_json) + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The report is in the log line above; the client is answered all the same.
                m_say($"the report is not in {m_file}: {e.Message}");
            }
        }
    }

    ClientReport Error(Dictionary<string, string> query)
    {
        // The client writes "&" and "=" of its message as "[a]" and "[e]" before it escapes it.
        var message = query.GetValueOrDefault("msg", "").Replace("[a]", "&", StringComparison.Ordinal).Replace("[e]", "=", StringComparison.Ordinal);
        var valid = m_salt is null ? (bool?)null : query.GetValueOrDefault("sign") == Md5(query.GetValueOrDefault("rand", "") + m_salt);
        return new ClientReport(DateTimeOffset.UtcNow, "error", message, valid, query);
    }

    ClientReport LoginState(Dictionary<string, string> query, string queryText)
    {
        // The login state's own parameters follow the signed ones unescaped, after "sign=...&".
        var signAt = queryText.IndexOf("&sign=", StringComparison.Ordinal);
        var end = signAt < 0 ? -1 : queryText.IndexOf('&', signAt + 1);
        var message = end < 0 ? "" : queryText[(end + 1)..];
        var valid = m_salt is null ? (bool?)null : query.GetValueOrDefault("sign") == Md5(m_salt);
        return new ClientReport(DateTimeOffset.UtcNow, "loginstate", message, valid, query);
    }

    [SuppressMessage("Security", "CA5351", Justification = "The reports' sign is MD5 in the client's protocol.")]
    static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
}
