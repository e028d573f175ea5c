/*
 * Checks the game client and the frame codec as a Lua script sees them, over a real loopback
 * server. The constructor starts the server on a free port and binds the engine and client types
 * into a Lua state; a test then runs a script that leaves its results in Lua globals or returns
 * them. The client's callbacks run while the session's host steps, so StepUntil steps frames until
 * the globals, read through Heard and Ticks, show what is awaited. Dispose ends the Lua state and
 * the client session before the server they talk to.
 */
using System.Net;
using System.Net.Sockets;
using Ky.DevServer;
using Ky.LuaBridge;
using Ky.Net;
using Ky.Scripting;
using Ky.Scripting.Binding;

namespace Ky.Client.Tests.Net;

public sealed class GameClientFromLuaTests : IDisposable
{
    readonly StringWriter m_serverLog = new();
    readonly ClientSession m_session = new();
    readonly LuaState m_lua = new();
    readonly GameServer m_server;

    public GameClientFromLuaTests()
    {
        m_server = GameServer.Start(new GameServerOptions { Port = 0, TickInterval = TimeSpan.FromMilliseconds(50) }, m_serverLog);
        m_lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);
    }

    [Fact]
    public void AScriptLogsInChatsWithAnotherClientAndHearsTheClock()
    {
        var other = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        other.Connect(IPAddress.Loopback, m_server.Port);
        other.Send(new FrameCodec().Encode("raw"u8, DemoMessage.Login, 1)!);
        Assert.Equal("welcome raw", Peer.ReadMessage(other, DemoMessage.Login));

        // Each callback sets off the next stage: the connect sends the login, and the login's
        // reply sends the chat. Ticks (id 4) are counted apart from heard, since how many arrive
        // depends on timing and would spoil the exact comparison below.
        m_lua.DoString($$"""
            heard = {}
            ticks = 0
            local client = KyGameClient.Instance
            client.OnConnectCallback = function(ok)
                heard[#heard + 1] = "connected " .. tostring(ok)
                client:SendMessage("lua", 1)
            end
            client.OnGetServerMessage = function(bytes, id)
                if id == 4 then
                    ticks = ticks + 1
                    clock = tonumber(bytes)
                else
                    heard[#heard + 1] = id .. " " .. bytes
                    if id == 1 then client:SendMessage("hello", 3) end
                end
            end
            client.OnClose = function() heard[#heard + 1] = "closed" end
            client:ConnectToServer("127.0.0.1", {{m_server.Port}})
            """, "game-client-test");

        StepUntil(() => Heard().Contains("3 lua: hello") && Ticks() >= 2);
        Assert.Equal(["connected true", "1 welcome lua", "3 lua: hello"], Heard());
        Assert.Equal("lua: hello", Peer.ReadMessage(other, DemoMessage.Chat));

        other.Send(new FrameCodec().Encode("hi lua"u8, DemoMessage.Chat, 2)!);
        StepUntil(() => Heard().Contains("3 raw: hi lua"));
        var clock = (long)m_lua.DoString("return clock")[0]!;
        Assert.InRange(clock, DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeMilliseconds(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());

        m_lua.DoString("KyGameClient.Instance:Close()");
        // The close reaches OnClose in the next update, so one step is needed before heard can end
        // in "closed".
        m_session.Host.Step();
        Assert.Equal("closed", Heard()[^1]);
        Assert.DoesNotContain("index", m_serverLog.ToString(), StringComparison.Ordinal);
        other.Dispose();
    }

    [Fact]
    public void TheCodecEntryPointsAnswerNilToLuaForMalformedFramesAndRoundTripBodies()
    {
        // Encoding 65,536 bytes answers nil because the 16-bit length field ends at 65,535. The
        // compress switch outlasts the call that sets it, so it is turned off again. The
        // parentheses round the last decode keep its body and drop the id and index.
        var results = m_lua.DoString("""
            local frame = pbproc.api.encode("body", 12, 34)
            local body, id, index = pbproc.api.decode(frame)
            local bad = pbproc.api.decode("\27\0\0\0\0\0\0\0")
            local short = pbproc.api.decode("\28")
            local long = pbproc.api.encode(string.rep("x", 65536), 1, 1)
            pbproc.api.pbproc_set_encode_compress(1)
            local packed = pbproc.api.encode(string.rep("y", 5000), 1, 1)
            pbproc.api.pbproc_set_encode_compress(0)
            return body, id, index, bad, short, long, #packed < 100, (pbproc.api.decode(packed))
            """, "codec-test");
        Assert.Equal(new object?[] { "body", 12L, 34L, null, null, null, true, new string('y', 5000) }, results);
    }

    public void Dispose()
    {
        m_lua.Dispose();
        m_session.Dispose();
        Assert.True(m_server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(15)), "the server did not stop");
        m_serverLog.Dispose();
    }

    List<string> Heard()
    {
        var heard = (LuaTable)m_lua.DoString("return heard")[0]!;
        // Lua sequences start at 1, so the keys run from 1 to Length.
        return [.. Enumerable.Range(1, heard.Length).Select(i => (string)heard[(long)i]!)];
    }

    long Ticks() => (long)m_lua.DoString("return ticks")[0]!;

    // Frames last the real time between them: the server answers and ticks on real time, and the client's connect
    // time-out counts frame time, which must not run ahead of a loopback connect on a busy machine.
    void StepUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            var now = clock.Elapsed;
            m_session.Host.Step((float)(now - last).TotalSeconds);
            last = now;
        }
        // The condition is asked once more, so one that came true in the last step before the
        // time-out still passes.
        Assert.True(condition(), "the script did not get there in time; it heard " + string.Join(" / ", Heard()));
    }
}
