/*
 * Drives the simulated payment SDK in a real window and follows its answers back into Lua. The
 * constructor builds a tiny package and starts the host; after that the test moves the game on by
 * running frames, so each wait is a loop of RunFrame. The package's Lua keeps a global table,
 * answers, to which the SDK callback appends, and C# polls that table. StartLua has to come before
 * Lua calls on KySDKManager.
 */
using Ky.ContentBuilder;
using Ky.Desktop;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Engine.UI;
using Ky.LuaBridge;
using Ky.Platform;
using Ky.Scripting;

namespace Ky.EndToEnd.Tests;

/// <summary>
/// The desktop SDK simulator in a shown window: the game's Lua logs in and pays through the SDK manager, and the
/// simulated payment dialog is clicked on the X server, through the event system, as a player would.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class SimulatedSdkWindowTests : IDisposable
{
    const int Width = 480;
    const int Height = 320;
    const int FramesToWait = 300;
    /// <summary>
    /// Pasted between single quotes into a line of Lua, so it must hold no single quote or
    /// backslash.
    /// </summary>
    const string Order = """{"goods":"gem_60","price":6}""";

    readonly string m_folder = Directory.CreateTempSubdirectory("ky-sdk-window-").FullName;
    readonly string m_display;
    readonly DesktopHost m_host;

    public SimulatedSdkWindowTests(VirtualDisplay display)
    {
        m_display = display.Name;
        WindowDisplay.Use(display);
        Log.ConsoleLevel = LogLevel.Off;
        m_host = new DesktopHost(new DesktopOptions { Width = Width, Height = Height, Resizable = false, Uncapped = true },
            new ApplicationSettings { PersistentDataPath = Path.Combine(m_folder, "data"), ContentPath = BuildPackage() });
        U8SDKInterface.DesktopMode = DesktopSdkMode.Simulator;
    }

    /// <summary>
    /// The host goes first, as its data and content lie in the folder deleted last. The log level
    /// is static and would otherwise stay off for later tests.
    /// </summary>
    public void Dispose()
    {
        m_host.Dispose();
        Log.ConsoleLevel = LogLevel.Info;
        Directory.Delete(m_folder, recursive: true);
    }

    [Fact]
    public void A_simulated_login_and_a_payment_confirmed_with_a_click_on_OK_reach_the_games_Lua()
    {
        // The window's backend has no phone side either: the desktop variants and the simulator stand in for it.
        Assert.IsType<DesktopPlatformBridge>(m_host.Backend.Services.Get<IPlatformBridge>());
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var lua = StartLua();

        lua.DoString("KySDKManager.Instance:Login()");
        var login = WaitForAnswer(lua, 1);
        Assert.StartsWith("""{"type":"login","isSuc":true,""", login, StringComparison.Ordinal);

        lua.DoString($"KySDKManager.Instance:Pay('{Order}')");
        for (var frame = 0; frame < 40; frame++)
            m_host.RunFrame(1f / 60f);
        var (x, y) = CentreOf(GameObject.Find("/SimulatedPaymentCanvas/SimulatedPayment/ButtonOK")!);
        var shot = Path.Combine(m_folder, "payment.png");
        ScreenCapture.CaptureScreenshot(shot);
        m_host.RunFrame(1f / 60f);
        // Sampled 40 pixels left of the centre, so the button must reach at least that far; strong
        // blue with little red counts as its colour.
        var pixel = new Screenshot(shot)[x - 40, y];
        Assert.True(pixel.B > 150 && pixel.R < 110, $"the OK button is not drawn at ({x}, {y}): {pixel}");

        // The button's place is in window pixels but the click is made on the display: with the
        // window at (100, 50), (240, 200) becomes (340, 250).
        var window = Raylib_cs.Raylib.GetWindowPosition();
        Pointer.ClickAt(m_display, (int)window.X + x, (int)window.Y + y);
        // Two, since the login's answer is still in the table.
        var paid = WaitForAnswer(lua, 2);

        Assert.Equal("{\"type\":\"pay\",\"isSuc\":true,\"order\":\"{\\u0022goods\\u0022:\\u0022gem_60\\u0022,\\u0022price\\u0022:6}\"}", paid);
        Assert.Null(GameObject.Find("/SimulatedPaymentCanvas"));
    }

    /// <summary>
    /// The callback sets started while frames run. Null means no answer yet, and Assert.True fails
    /// on null as on false, so a timeout and a refused start both stop here.
    /// </summary>
    KyLuaManager StartLua()
    {
        var manager = KyLuaManager.Instance!;
        bool? started = null;
        manager.Init(_ => { }, result => started = result);
        for (var frame = 0; frame < FramesToWait && started is null; frame++)
            m_host.RunFrame(1f / 60f);
        Assert.True(started, "the Lua runtime did not start");
        _ = KySDKManager.Instance;
        return manager;
    }

    /// <summary>
    /// The count is the total since the start, not the number of new answers; one too many fails
    /// just as one too few does.
    /// </summary>
    string WaitForAnswer(KyLuaManager lua, int count)
    {
        for (var frame = 0; frame < FramesToWait && Answers(lua).Count < count; frame++)
            m_host.RunFrame(1f / 60f);
        var answers = Answers(lua);
        Assert.True(answers.Count == count, $"{answers.Count} answers after waiting, not {count}: {string.Join(" | ", answers)}");
        return answers[^1];
    }

    static List<string> Answers(KyLuaManager lua)
    {
        var table = (LuaTable)lua.DoString("return answers")!;
        // Lua's arrays count from 1, hence the range from 1 to Length.
        return Enumerable.Range(1, table.Length).Select(i => (string)table[(long)i]!).ToList();
    }

    // Below a screen-space canvas world positions are screen pixels counted from the bottom.
    static (int X, int Y) CentreOf(GameObject go)
    {
        var corners = new Vector3[4];
        ((RectTransform)go.transform).GetWorldCorners(corners);
        // Corners 0 and 2 are opposite, so half their sum is the centre. With a height of 320, a
        // centre 120 up from the bottom gives y = 200.
        var centre = (corners[0] + corners[2]) * 0.5f;
        return ((int)centre.x, Height - (int)centre.y);
    }

    string BuildPackage()
    {
        var source = Path.Combine(m_folder, "source");
        Write(source, "lua/main.lua", "answers = {}\nreturn true\n");
        Write(source, "lua/game/LuaSDKManager.lua", "return { SdkCallBack = function(self, msg) answers[#answers + 1] = msg end }\n");
        Write(source, "bundles/notes.u3d/note.txt", "a bundle, since a package has one at least");
        Write(source, "resources/des.asset.json",
            """{ "type": "KeyVData", "fields": { "KEY": "LtYEwJgPjgC1uWCg9IN8LQ==", "IV": "topefbky6Bj26vXrhDK38w==", "version": "1" } }""");
        return new Ky.ContentBuilder.ContentBuilder(new BuildOptions { Source = source, Output = Path.Combine(m_folder, "out") }).Build().PackageFolder;
    }

    static void Write(string root, string relativePath, string text)
    {
        var path = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
