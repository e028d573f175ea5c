-- LuaCaller: the script frame that made the bound call running now, for log lines. A tail call
-- ("return f()") leaves no frame of its own for Lua to name, so the calls here keep their frames.
local t = require("support.testing")
local T = {}

local function report()
    local answer = CallerProbe.Describe()
    return answer
end

local M = {}
function M.Update()
    local answer = CallerProbe.Describe()
    return answer
end

function T.the_caller_is_the_calling_script_function()
    t.eq(report(), "caller.report")
    t.eq(M.Update(), "caller.Update")
end

function T.an_unnamed_function_is_named_by_its_first_line()
    local answer = (function() local a = CallerProbe.Describe() return a end)()
    t.truthy(answer:find("^caller%.function@%d+$"), answer)
end

function T.a_main_chunk_is_main()
    t.eq(load("local a = CallerProbe.Describe() return a", "=game.boot")(), "game.boot.main")
end

function T.a_coroutine_is_its_own_caller()
    local answer = coroutine.wrap(function() local a = report() return a end)()
    t.eq(answer, "caller.report")
end

function T.the_traceback_starts_at_the_calling_script()
    local function nested()
        local traceback = CallerProbe.Traceback()
        return traceback
    end
    local traceback = nested()
    t.truthy(traceback:find("^stack traceback:\n\t[^\n]*caller%.lua:%d+: in "), traceback)
    t.eq(traceback:find("[ky]", 1, true), nil, "the binder's wrappers are left out: " .. traceback)
end

return T
