using System.Text;

namespace Ky.EndToEnd.Tests;

/// <summary>
/// Where the development server running in the test's process writes its lines (one per request: "http: GET
/// /Android/lua.u3d 200"), kept to be read while it runs. Written from the server's threads.
/// </summary>
public sealed class ServerLog : TextWriter
{
    readonly Lock m_lock = new();
    readonly List<string> m_lines = [];
    readonly StringBuilder m_line = new();

    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>The whole lines written so far, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (m_lock)
                return [.. m_lines];
        }
    }

    /// <summary>The requests of paths starting with <paramref name="pathStart"/>, as "GET /Android/lua.u3d 200".</summary>
    public IReadOnlyList<string> Requests(string pathStart) =>
        Lines.Where(line => line.StartsWith("http: ", StringComparison.Ordinal) && line.Split(' ') is [_, _, var path, ..] && path.StartsWith(pathStart, StringComparison.Ordinal))
            .Select(line => line["http: ".Length..]).ToList();

    /// <summary>Forgets the lines written so far.</summary>
    public void Clear()
    {
        lock (m_lock)
            m_lines.Clear();
    }

    public override void Write(char value)
    {
        lock (m_lock)
        {
            if (value != '\n')
            {
                m_line.Append(value);
                return;
            }
            m_lines.Add(m_line.ToString().TrimEnd('\r'));
            m_line.Clear();
        }
    }
}
