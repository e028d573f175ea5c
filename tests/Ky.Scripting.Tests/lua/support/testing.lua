-- Checks for the behaviour suite. Each raises an error at the caller's line, so a failure names the
-- test file and line.
local testing = {}

local function show(v)
    if type(v) == "string" then return string.format("%q", v) end
    return tostring(v)
end

function testing.eq(actual, expected, what)
    if actual ~= expected then
        error((what and (what .. ": ") or "") .. "expected " .. show(expected) .. ", got " .. show(actual), 2)
    end
end

function testing.near(actual, expected, tolerance, what)
    if type(actual) ~= "number" or math.abs(actual - expected) > (tolerance or 1e-5) then
        error((what and (what .. ": ") or "") .. "expected about " .. show(expected) .. ", got " .. show(actual), 2)
    end
end

function testing.truthy(value, what)
    if not value then
        error((what or "condition") .. " is " .. show(value), 2)
    end
end

-- Calls f, which must raise an error whose message contains every given plain text; answers the message.
function testing.raises(f, ...)
    local ok, message = pcall(f)
    if ok then
        error("expected an error, none was raised", 2)
    end
    message = tostring(message)
    for i = 1, select("#", ...) do
        local part = select(i, ...)
        if not message:find(part, 1, true) then
            error("error message " .. show(message) .. " lacks " .. show(part), 2)
        end
    end
    return message
end

return testing
