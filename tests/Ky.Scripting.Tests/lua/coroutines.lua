local t = require("support.testing")
local T = {}

function T.a_callback_runs_in_the_coroutine_that_called_csharp()
    local byFunction, byDelegate, yieldable
    local co = coroutine.create(function()
        Counter.Call(function() byFunction = coroutine.running() yieldable = coroutine.isyieldable() end, nil)
        Counter.Apply(function(v) byDelegate = coroutine.running() return v end, 1)
    end)
    t.eq(coroutine.resume(co), true)
    t.truthy(rawequal(byFunction, co), "a LuaFunction called from C# sees its coroutine")
    t.truthy(rawequal(byDelegate, co), "a delegate called from C# sees its coroutine")
    t.eq(yieldable, false, "no yield across the C# frame")
end

function T.a_callback_from_the_main_chunk_runs_on_the_main_thread()
    local main = Counter.Call(function() return select(2, coroutine.running()) end, nil)
    t.eq(main, true)
end

function T.nested_coroutines_each_get_their_own_callbacks()
    local outer, inner
    local seen = {}
    inner = coroutine.wrap(function()
        Counter.Call(function() seen.inner = coroutine.running() end, nil)
    end)
    outer = coroutine.create(function()
        Counter.Call(function()
            inner()
            seen.outer = coroutine.running()
        end, nil)
        seen.after = coroutine.running()
    end)
    t.eq(coroutine.resume(outer), true)
    t.truthy(seen.inner ~= nil and not rawequal(seen.inner, outer), "the inner coroutine's own thread")
    t.truthy(rawequal(seen.outer, outer), "back in the outer coroutine after the inner one")
    t.truthy(rawequal(seen.after, outer))
end

function T.a_coroutine_yields_between_calls_into_csharp()
    local co = coroutine.wrap(function()
        for i = 1, 3 do
            coroutine.yield(Counter.Call(function() return i * 10 end, nil))
        end
        return "done"
    end)
    t.eq(co(), 10)
    t.eq(co(), 20)
    t.eq(co(), 30)
    t.eq(co(), "done")
end

function T.a_yield_inside_a_callback_is_a_clear_error_and_nothing_breaks()
    local co = coroutine.create(function()
        Counter.Call(function() coroutine.yield(1) end, nil)
        return "finished"
    end)
    local ok, message = coroutine.resume(co)
    t.eq(ok, false)
    t.truthy(tostring(message):find("attempt to yield across a C-call boundary", 1, true), tostring(message))
    t.eq(coroutine.status(co), "dead")

    local caught = coroutine.wrap(function()
        local okInside, inside = pcall(Counter.Call, function() coroutine.yield(1) end, nil)
        return okInside, inside, Counter.Call(function(x) return x + 1 end, 1)
    end)
    local okInside, inside, after = caught()
    t.eq(okInside, false)
    t.truthy(inside:find("C-call boundary", 1, true), inside)
    t.eq(after, 2, "the coroutine goes on after catching it")
    t.eq(Counter.Call(function(x) return x * 2 end, 4), 8, "and so does the main thread")
end

return T
