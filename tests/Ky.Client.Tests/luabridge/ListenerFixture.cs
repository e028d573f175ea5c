using Ky.Engine.Core;
using Ky.Engine.InputSystem;
using Ky.Engine.UI;
using Ky.LuaBridge;
using Ky.Scripting;
using Ky.Scripting.Binding;

namespace Ky.Client.Tests.LuaBridge;

/// <summary>
/// A headless session with an event system and an interactive overlay canvas, a Lua state with the client's
/// bindings whose global <c>heard</c> collects what handlers report, and the stand-in that gives listeners their
/// click-effect behaviour. The mouse is played one frame at a time.
/// </summary>
public abstract class ListenerFixture : IDisposable
{
    /// <summary>A click effect that reports each moment it hears as "effect.Moment object".</summary>
    protected const string ReportingEffect = """
        local effect = {}
        for _, moment in ipairs({ "Start", "OnEnable", "OnClick", "OnPointerDown", "OnPointerUp", "OnPointerEnter", "OnPointerExit", "OnDestroy" }) do
            effect[moment] = function(self) heard[#heard + 1] = "effect." .. moment .. " " .. self.gameObject.name end
        end
        return effect
        """;

    readonly ClientSession m_session = new();
    readonly List<string> m_logged = [];

    protected ListenerFixture()
    {
        Lua = new LuaState();
        Lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);
        Lua.DoString("heard = {}", "heard");
        Effects = new ScriptBehaviourSource(Lua);
        Effects.Scripts[EventListener.ClickEffectScript] = ReportingEffect;
        EventListener.BehaviourSource = Effects;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Canvas.gameObject.AddComponent<GraphicRaycaster>();
        Log.MessageReceived += Record;
    }

    protected LuaState Lua { get; }

    private protected ScriptBehaviourSource Effects { get; }

    protected Canvas Canvas { get; }

    /// <summary>"Type: text" of every warning, error and exception logged.</summary>
    protected List<string> Logged()
    {
        lock (m_logged)
            return [.. m_logged];
    }

    public void Dispose()
    {
        Log.MessageReceived -= Record;
        // Objects go first: their listeners hand their Lua handles back to a live state.
        m_session.Dispose();
        Lua.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void Step() => m_session.Host.Step();

    /// <summary>An image on the canvas with its lower-left corner at <paramref name="position"/>, drawn above those made before it.</summary>
    protected GameObject NewImage(string name, Vector2 position, Vector2 size)
    {
        var rect = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rect.SetParent(Canvas.transform, worldPositionStays: false);
        rect.anchorMin = rect.anchorMax = Vector2.zero;
        rect.pivot = Vector2.zero;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        rect.gameObject.AddComponent<Image>();
        return rect.gameObject;
    }

    /// <summary>Runs Lua with the given globals set first.</summary>
    protected object?[] Run(string code, params (string Name, object? Value)[] globals)
    {
        foreach (var (name, value) in globals)
            Lua.SetGlobal(name, value);
        return Lua.DoString(code, "test");
    }

    /// <summary>What the handlers reported so far, and empties it.</summary>
    protected List<string> TakeHeard()
    {
        var heard = (string)Lua.DoString("local text = table.concat(heard, '|') heard = {} return text", "take")[0]!;
        return heard.Length == 0 ? [] : [.. heard.Split('|')];
    }

    protected void MoveTo(Vector2 position)
    {
        InputInjector.SetMousePosition(position);
        Step();
    }

    protected void Press()
    {
        InputInjector.PressMouseButton(0);
        Step();
    }

    protected void Release()
    {
        InputInjector.ReleaseMouseButton(0);
        Step();
    }

    protected void ClickAt(Vector2 position)
    {
        MoveTo(position);
        Press();
        Release();
    }

    void Record(string text, string stackTrace, LogType type)
    {
        if (type == LogType.Log)
            return;
        lock (m_logged)
            m_logged.Add($"{type}: {text}");
    }
}
