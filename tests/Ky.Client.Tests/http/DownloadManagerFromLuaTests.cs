/*
 * Runs the download queue from a Lua script against a local server. The script sets the manager's
 * handlers, pushes three requests and starts the queue; the test then steps the host until the
 * downloads end and compares the order in which the callbacks ran.
 */
using System.Diagnostics;
using Ky.Http;
using Ky.LuaBridge;
using Ky.Scripting;
using Ky.Scripting.Binding;

namespace Ky.Client.Tests.Http;

public sealed class DownloadManagerFromLuaTests : IDisposable
{
    readonly ClientSession m_session = new();
    readonly FaultServer m_server = new();
    readonly LuaState m_lua = new();

    /// <summary>
    /// The types must be bound before a script runs, because the script names DownloadManager,
    /// Request and Dictionary_String_String.
    /// </summary>
    public DownloadManagerFromLuaTests() => m_lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);

    public void Dispose()
    {
        m_lua.Dispose();
        m_server.Dispose();
        m_session.Dispose();
    }

    [Fact]
    public void LuaQueuesAGetAndAFormPostAndReadsTheAnswers()
    {
        m_server.Add("/a", "hello"u8.ToArray());
        m_lua.SetGlobal("root", m_server.Root);
        // "calls" has to stay a Lua global: the callbacks fill it after this chunk returns, and a
        // second chunk reads it.
        m_lua.DoString("""
            calls = {}
            local manager = DownloadManager.instance
            manager.OnError = function(e) table.insert(calls, "error " .. e) end
            manager.OnFinish = function() table.insert(calls, "finish") end
            manager:Push(Request.New(root .. "/a", function(r) table.insert(calls, r.responseCode .. " " .. r.downloadHandler.text) end))
            local form = Dictionary_String_String.New()
            form:Add("name", "ky")
            manager:Push(Request.New(root .. "/echo", function(r) table.insert(calls, r.downloadHandler.text) end, form))
            manager:Push(Request.New(root .. "/missing", function(r) table.insert(calls, tostring(r.result)) end))
            manager:Excute()
            """, "queue-test");
        var clock = Stopwatch.StartNew();
        // Stepping the host moves the queue on without adding game time; the real clock ends the
        // loop if a request hangs.
        while (DownloadManager.instance.IsDownloading && clock.Elapsed < TimeSpan.FromSeconds(30))
            m_session.Host.Step(0f);

        var calls = (LuaTable)m_lua.DoString("return calls")[0]!;
        // The answers come in the order pushed. For the missing path OnError runs before the
        // request's own callback, and OnFinish runs once, last.
        Assert.Equal<object?>(
            ["200 hello", "POST  name=ky application/x-www-form-urlencoded", "error HTTP/1.1 404 Not Found", "3", "finish"],
            Enumerable.Range(1, calls.Length).Select(i => calls[(long)i]).ToArray());
    }
}
