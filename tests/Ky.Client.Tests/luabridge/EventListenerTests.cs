/*
 * Checks the pointer, drag and drop listeners that let Lua functions hear UI events, together with
 * the click effect that EventListener can attach. A test builds images, runs Lua that sets
 * handlers, then moves and clicks the pointer through the fixture. Handlers and the effect append
 * to the Lua list heard, and TakeHeard returns the entries since its last call, so order is part
 * of what is compared. Exceptions raised by handlers during a frame do not reach the test but end
 * up in Logged, which is why several tests check that it is empty.
 */
using Ky.Engine.Core;
using Ky.Engine.InputSystem;
using Ky.Engine.UI;
using Ky.LuaBridge;

namespace Ky.Client.Tests.LuaBridge;

public sealed class EventListenerTests : ListenerFixture
{
    /// <summary>
    /// This point lies in the area that NewButton covers, x from 100 to 200 and y from 100 to 150;
    /// s_outside misses all the images used here.
    /// </summary>
    static readonly Vector2 s_inside = new(150, 120);
    static readonly Vector2 s_outside = new(600, 600);

    // Handlers that report each call as its field name and what each argument is: the target, the object, or the
    // event data by its type (pointer data with its position).
    const string ReportingHandlers = """
        local function describe(a)
            if target ~= nil and a == target then return "target" end
            if a == go then return "go" end
            local kind = tostring(a):match("(%a+EventData)")
            if kind == "PointerEventData" then
                return string.format("%s@%d,%d", kind, math.floor(a.position.x), math.floor(a.position.y))
            end
            return kind or tostring(a)
        end
        function report(field)
            return function(...)
                local parts = { field }
                for i = 1, select("#", ...) do parts[#parts + 1] = describe((select(i, ...))) end
                heard[#heard + 1] = table.concat(parts, " ")
            end
        end
        """;

    /// <summary>
    /// Buttons made with this share one rectangle, so two of them overlap fully and the later one
    /// lies in front.
    /// </summary>
    GameObject NewButton(string name = "button") => NewImage(name, new Vector2(100, 100), new Vector2(100, 50));

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, " target")]
    public void EachPointerMomentCallsItsHandlerWithTheTargetFirstWhenOneIsSet(bool withTarget, string first)
    {
        var go = NewButton();
        Step();
        // The target global is set before the listener is fetched, and describe compares arguments
        // with it when a handler runs. With no target, Get receives nil and the handlers get one
        // argument fewer.
        Run(ReportingHandlers + "\n" + (withTarget ? "target = {}" : "target = nil") + """

            listener = EventListener.Get(go, target, false)
            for _, field in ipairs({ "onClick", "onDown", "onEnter", "onExit", "onUp", "onSelect", "onSubmit" }) do
                listener[field] = report(field)
            end
            """, ("go", go));

        ClickAt(s_inside);
        MoveTo(s_outside);
        // The pointer has left the button, but the click selected it, so Return still submits to
        // it.
        InputInjector.PressKey(KeyCode.Return);
        Step();

        // The first argument is the target if there is one, then the object, then the event data.
        // Submit is the exception: it passes no object and plain event data without a position.
        Assert.Equal(
        [
            $"onEnter{first} go PointerEventData@150,120",
            $"onSelect{first} go PointerEventData@150,120",
            $"onDown{first} go PointerEventData@150,120",
            $"onUp{first} go PointerEventData@150,120",
            $"onClick{first} go PointerEventData@150,120",
            $"onExit{first} go PointerEventData@600,600",
            $"onSubmit{first} BaseEventData",
        ], TakeHeard());
        // False as the third argument of Get keeps the click effect away.
        Assert.Empty(Effects.Attached);
    }

    [Fact]
    public void TheClickEffectIsAttachedThroughTheLuaRuntimeAndHearsEachPointerMomentAfterTheHandler()
    {
        var go = NewButton();
        Step();
        Run("""
            listener = EventListener.Get(go)
            listener.onClick = function() heard[#heard + 1] = "onClick" end
            listener.onDown = function() heard[#heard + 1] = "onDown" end
            """, ("go", go));

        // Get without the third argument attaches the effect script straight away, before any
        // input.
        Assert.Equal(["button: game.effect.UIClickController"], Effects.Attached);
        // Taking these entries also empties the list, so the next comparison holds pointer events
        // alone.
        Assert.Equal(["effect.Start button", "effect.OnEnable button"], TakeHeard());
        ClickAt(s_inside);
        MoveTo(s_outside);

        // For down and click the Lua handler comes before the effect. Enter, up and exit have no
        // handler here, and the effect hears them all the same.
        Assert.Equal(
        [
            "effect.OnPointerEnter button",
            "onDown",
            "effect.OnPointerDown button",
            "effect.OnPointerUp button",
            "onClick",
            "effect.OnClick button",
            "effect.OnPointerExit button",
        ], TakeHeard());
    }

    [Theory]
    // Asked for without the effect, a new listener binds no effect script at all.
    [InlineData("listener = EventListener.Get(go, nil, false) listener.onClick = onClick", 0, "onClick")]
    // Turned off later, the bound effect stops hearing.
    [InlineData("listener = EventListener.Get(go) listener.onClick = onClick EventListener.Get(go, nil, false)", 1, "onClick")]
    // Turned on later, the effect is bound then.
    [InlineData("listener = EventListener.Get(go, nil, false) listener.onClick = onClick EventListener.Get(go)", 1, "onClick|effect.OnClick button")]
    // Without handlers, the effect alone hears the click.
    [InlineData("listener = EventListener.Get(go)", 1, "effect.OnClick button")]
    public void TheEffectFlagDecidesWhetherTheEffectHearsTheClick(string setUp, int attached, string expected)
    {
        var go = NewButton();
        Step();
        Run("onClick = function() heard[#heard + 1] = 'onClick' end " + setUp, ("go", go));
        // This discards what the effect wrote while it was being attached, leaving the click alone
        // to compare.
        TakeHeard();

        // The click handler is called directly, without moving or pressing, so no enter, down or
        // up entries get mixed in.
        ExecuteEvents.Execute(go, new PointerEventData(EventSystem.current!), ExecuteEvents.pointerClickHandler);

        Assert.Equal(attached, Effects.Attached.Count);
        // A bar separates entries: "onClick|effect.OnClick button" means the handler first, then
        // the effect.
        Assert.Equal(expected.Split('|'), TakeHeard());
    }

    [Fact]
    public void TheEffectScriptMayAskForItsOwnListenerWhileItBinds()
    {
        // This script's Start calls Get on the same object while the outer Get is still attaching
        // the effect. The inner call has to find the listener already in place; otherwise it would
        // add a second one or attach the effect again.
        Effects.Scripts[EventListener.ClickEffectScript] = """
            return { Start = function(self) EventListener.Get(self.gameObject).onClick = function() heard[#heard + 1] = "set by the effect" end end }
            """;
        var go = NewButton();
        Step();

        Run("EventListener.Get(go)", ("go", go));
        ClickAt(s_inside);

        Assert.Single(Effects.Attached);
        // The handler set from inside Start survives the rest of the outer Get and hears the
        // click.
        Assert.Equal(["set by the effect"], TakeHeard());
        Assert.Single(go.GetComponents<EventListener>());
    }

    [Fact]
    public void GetReusesTheObjectsListenerAndResetsItsTarget()
    {
        var go = NewButton();
        Step();

        // Get takes an object or its transform and returns the listener already there. The target
        // is replaced on every call, so calling without one clears it. The returned list relies on
        // being evaluated from left to right: the second Get for drag must run before drag.mTarget
        // is read.
        var results = Run("""
            local t = {}
            local first = EventListener.Get(go, t)
            local hadTarget = first.mTarget == t
            local again = EventListener.Get(go.transform)
            local drag = DragEventListener.Get(go, t)
            local drop = DropEventListener.Get(go.transform, t)
            return first == again, hadTarget, again.mTarget == nil,
                drag == DragEventListener.Get(go.transform), drag.mTarget == nil,
                drop == DropEventListener.Get(go, t), drop.mTarget == t
            """, ("go", go));

        Assert.Equal<object?>([true, true, true, true, true, true, true], results);
        Assert.Single(go.GetComponents<EventListener>());
        Assert.Single(go.GetComponents<DragEventListener>());
        Assert.Single(go.GetComponents<DropEventListener>());
    }

    [Theory]
    [InlineData("EventListener.Get(nil)", "'go'")]
    [InlineData("DragEventListener.Get(nil, {})", "'go'")]
    [InlineData("EventListener.Get(go, 5)", "no overload takes (GameObject, 5)")]
    public void GetWithoutAnObjectOrWithAnotherValueForTheTargetIsOneLuaError(string call, string named)
    {
        var go = NewButton();

        // pcall turns the failure into the values false and a message, so the test can read both.
        var results = Run($"return pcall(function() return {call} end)", ("go", go));

        Assert.Equal(false, results[0]);
        Assert.Contains(named, (string)results[1]!, StringComparison.Ordinal);
        // A refused call must leave nothing behind, so the bad argument is rejected before a
        // listener is added.
        Assert.Empty(go.GetComponents<EventListener>());
    }

    [Fact]
    public void ADraggedItemAndTheSlotItIsDroppedOnCallTheirHandlers()
    {
        var item = NewImage("item", new Vector2(0, 0), new Vector2(50, 50));
        var slot = NewImage("slot", new Vector2(200, 0), new Vector2(50, 50));
        Step();
        // The last argument is the event data in every handler, so report finds it by the argument
        // count. The item's listener has an owner and passes two arguments; the slot's has none
        // and passes one.
        Run("""
            local owner = { name = "owner" }
            local function report(what)
                return function(...)
                    local args = { ... }
                    local first = args[1] == owner and "owner " or ""
                    local data = args[#args]
                    heard[#heard + 1] = string.format("%s%s %d args at %d", first, what, #args, math.floor(data.position.x))
                end
            end
            local drag = DragEventListener.Get(item, owner)
            drag.onBeginDrag, drag.onDrag, drag.onEndDrag = report("begin"), report("drag"), report("end")
            local drop = DropEventListener.Get(slot)
            drop.onPointerEnter, drop.onPointerExit, drop.onDrop = report("enter"), report("exit"), report("drop")
            """, ("item", item), ("slot", slot));

        MoveTo(new Vector2(20, 20));
        Press();
        // This single move takes the pointer onto the slot and starts the drag, so enter, begin
        // and the first drag all report 220.
        MoveTo(new Vector2(220, 20));
        MoveTo(new Vector2(225, 25));
        Release();
        MoveTo(s_outside);

        // On release the slot hears the drop before the item hears the end of its drag. The slot's
        // exit waits for the next move, to 600.
        Assert.Equal(
        [
            "enter 1 args at 220",
            "owner begin 2 args at 220",
            "owner drag 2 args at 220",
            "owner drag 2 args at 225",
            "drop 1 args at 225",
            "owner end 2 args at 225",
            "exit 1 args at 600",
        ], TakeHeard());
    }

    [Fact]
    public void PassedPressReleaseAndClickReachTheLowerOfTwoOverlappingButtons()
    {
        var lower = NewButton("lower");
        var probe = lower.AddComponent<PointerProbe>();
        var clicks = 0;
        // A Button beside the probe shows that a passed click also reaches an ordinary component
        // on the lower object.
        lower.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var upper = NewButton("upper");
        Step();
        // The upper listener catches all three events first, and the lower button gets them only
        // because the handlers pass them on.
        Run("""
            local listener = EventListener.Get(upper, nil, false)
            listener.onDown = function(go, data) listener:PassPointerDownEvent(data) end
            listener.onUp = function(go, data) listener:PassPointerUpEvent(data) end
            listener.onClick = function(go, data) heard[#heard + 1] = "upper click" listener:PassPointerClickEvent(data) end
            """, ("upper", upper));

        ClickAt(s_inside);

        Assert.Equal(["lower.Down", "lower.Up", "lower.Click"], probe.Heard);
        Assert.Equal(1, clicks);
        Assert.Equal(["upper click"], TakeHeard());
        // A failure inside the probe or a handler would be logged rather than thrown here, so the
        // log must be empty as well.
        Assert.Empty(Logged());
    }

    /// <summary>
    /// At x = 170 the pointer is over the label (150 to 200), the upper image (100 to 400) and the
    /// lower button (100 to 200). At x = 300 only the upper image is there, so the passed click
    /// finds nobody.
    /// </summary>
    [Theory]
    // Over the label (a child of the listener's object), the listener's object and the lower button.
    [InlineData(170, new[] { "lower.Click" })]
    // Over the listener's object alone.
    [InlineData(300, new string[0])]
    public void APassedClickGoesBehindTheListenersObjectAndItsChildren(float x, string[] reached)
    {
        var lower = NewButton("lower");
        var probe = lower.AddComponent<PointerProbe>();
        var upper = NewImage("upper", new Vector2(100, 100), new Vector2(300, 50));
        var label = NewImage("label", new Vector2(150, 100), new Vector2(50, 50));
        // Keeping the world position leaves the label at x = 150 when it becomes a child of the
        // upper image.
        label.transform.SetParent(upper.transform, worldPositionStays: true);
        Step();
        Run("""
            local listener = EventListener.Get(upper, nil, false)
            listener.onClick = function(go, data) heard[#heard + 1] = "upper click" listener:PassPointerClickEvent(data) end
            """, ("upper", upper));

        ClickAt(new Vector2(x, 120));

        Assert.Equal(reached, probe.Heard);
        // One entry shows that the passed click skipped both the label and the upper image. Had it
        // gone to the label, it would have risen to the same listener again.
        Assert.Equal(["upper click"], TakeHeard());
        Assert.Empty(Logged());
    }

    [Fact]
    public void ListenersThatPassClicksToEachOtherEndAtTheBackMost()
    {
        var lower = NewButton("lower");
        var upper = NewButton("upper");
        Step();
        // Both listeners pass the click on, so a pass that looked at the front again would bounce
        // between them. The name from pointerCurrentRaycast shows which object the event counts as
        // its hit at that moment.
        Run("""
            for _, go in ipairs({ lower, upper }) do
                local listener = EventListener.Get(go, nil, false)
                listener.onClick = function(g, data)
                    heard[#heard + 1] = g.name .. " click over " .. data.pointerCurrentRaycast.gameObject.name
                    listener:PassPointerClickEvent(data)
                end
            end
            """, ("lower", lower), ("upper", upper));

        ClickAt(s_inside);

        // Each button hears the click once with itself as the hit; behind the lower one there is
        // nothing left, and the pass ends quietly.
        Assert.Equal(["upper click over upper", "lower click over lower"], TakeHeard());
        Assert.Empty(Logged());
    }

    [Fact]
    public void DisposeLuaFunReleasesEveryHandlerAndTheTargetAtOnce()
    {
        var go = NewButton();
        Step();
        // The table held has weak keys, so it counts functions and tables without keeping them
        // alive. Once the local target is set to nil, the listener alone holds them: eight
        // handlers and one target make 9. After DisposeLuaFun a collection must bring the count to
        // 0.
        var results = Run("""
            held = setmetatable({}, { __mode = "k" })
            local function count() collectgarbage() collectgarbage() local n = 0 for _ in pairs(held) do n = n + 1 end return n end
            local target = {}
            held[target] = true
            listener = EventListener.Get(go, target, false)
            for _, field in ipairs({ "onClick", "onDown", "onEnter", "onExit", "onUp", "onSelect", "onUpdateSelect", "onSubmit" }) do
                local handler = function() heard[#heard + 1] = field end
                held[handler] = true
                listener[field] = handler
            end
            target = nil
            local before = count()
            listener:DisposeLuaFun()
            return before, count(), listener.onEnter == nil and listener.mTarget == nil
            """, ("go", go));

        ClickAt(s_inside);
        MoveTo(s_outside);

        Assert.Equal<object?>([9L, 0L, true], results);
        // The click and the exit after the release must find no handler and raise nothing.
        Assert.Empty(TakeHeard());
    }

    /// <summary>
    /// On an active object DisposeLuaFun leaves the effect alone, and it ends when the object is
    /// destroyed. On an inactive object DisposeLuaFun ends it at once, and the later destruction
    /// must not end it a second time.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "disposed", "effect.OnDestroy button", "destroyed" })]
    [InlineData(false, new[] { "effect.OnDestroy button", "disposed", "destroyed" })]
    public void TheEffectEndsOnceAtDisposeOnAnInactiveObjectOrElseWhenTheListenerGoes(bool active, string[] expected)
    {
        var go = NewButton();
        Step();
        Run("listener = EventListener.Get(go)", ("go", go));
        TakeHeard();

        go.SetActive(active);
        // The marker is written after DisposeLuaFun returns, so its place in the list tells
        // whether the effect ended during the call or later.
        Run("listener:DisposeLuaFun() heard[#heard + 1] = 'disposed'");
        Object.Destroy(go);
        // The destruction is given a frame to take effect before the last marker is written.
        Step();
        Run("heard[#heard + 1] = 'destroyed'");

        Assert.Equal(expected, TakeHeard());
    }

    [Fact]
    public void AFailingHandlerIsLoggedWithItsLuaPositionAndTheFrameGoesOn()
    {
        var go = NewButton();
        Step();
        Run("""
            listener = EventListener.Get(go, nil, false)
            listener.onUp = function() heard[#heard + 1] = "up" end
            listener.onClick = function() error("no shop today") end
            listener.onExit = function() heard[#heard + 1] = "exit" end
            """, ("go", go));

        ClickAt(s_inside);
        ClickAt(s_inside);
        MoveTo(s_outside);
        // Called from Lua, the failing handler's error goes back to pcall instead of to the log.
        var direct = Run("""
            local ok, message = pcall(listener.OnPointerClick, listener, nil)
            return ok, message
            """);

        // The failure of onClick stops neither the second click nor the exit that follows.
        Assert.Equal(["up", "up", "exit"], TakeHeard());
        var logged = Logged();
        // Two clicks give two entries; the direct call was made before the log was read and added
        // none.
        Assert.Equal(2, logged.Count);
        Assert.All(logged, e => Assert.Matches(@"^Exception: .*test:\d+: no shop today", e));
        Assert.Equal(false, direct[0]);
        Assert.Contains("no shop today", (string)direct[1]!, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutALuaRuntimeToAttachTheEffectTheHandlersStillHear()
    {
        // This must be cleared before Get runs, as Get is what attaches the effect.
        EventListener.BehaviourSource = null;
        var go = NewButton();
        Step();
        Run("EventListener.Get(go).onClick = function() heard[#heard + 1] = 'click' end", ("go", go));

        ClickAt(s_inside);

        Assert.Equal(["click"], TakeHeard());
        // Doing without the effect counts as a normal case, so nothing is logged.
        Assert.Empty(Logged());
    }

    /// <summary>Writes "object.Event" for each press, release and click it gets.</summary>
    public sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Heard { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Record("Down", eventData);

        public void OnPointerUp(PointerEventData eventData) => Record("Up", eventData);

        public void OnPointerClick(PointerEventData eventData) => Record("Click", eventData);

        void Record(string what, PointerEventData eventData)
        {
            // What was passed on arrives as the event's current hit.
            Assert.Same(gameObject, eventData.pointerCurrentRaycast.gameObject);
            // The entry is added after the check, so an event with the wrong hit is missing from
            // Heard and the comparison in the test fails.
            Heard.Add($"{name}.{what}");
        }
    }
}
