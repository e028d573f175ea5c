-- The Lua side of the binding layer, loaded once per state as the chunk "=[ky]". Native functions
-- never raise Lua errors: they hand back the message as one value more than their results, and the
-- functions here raise the error, so that the long jump only crosses Lua frames. A level after the
-- message means a Lua error value that came back through C#: it is raised again as it is.
local write, fetch = ...
local error, type, tostring, rawget, rawset, getmetatable, select, load, next = error, type, tostring, rawget, rawset, getmetatable, select, load, next
local lua_ipairs = ipairs
local getinfo, traceback = debug.getinfo, debug.traceback
local concat = table.concat

local K = {}

-- The message handler of every protected call from C#: the message, the first script position
-- outside this chunk, and the traceback without this chunk's frames.
function K.handler(e)
    local message
    if type(e) == "string" or type(e) == "number" then
        message = tostring(e)
    else
        local mt = getmetatable(e)
        if mt ~= nil and rawget(mt, "__tostring") ~= nil then
            message = tostring(e)
        else
            message = "(error object is a " .. type(e) .. " value)"
        end
    end
    local source
    local level = 2
    while true do
        local info = getinfo(level, "Sl")
        if info == nil then break end
        if info.currentline > 0 and info.source ~= "=[ky]" then
            source = info.short_src .. ":" .. info.currentline
            break
        end
        level = level + 1
    end
    local trace = traceback("", 2):gsub("\n\t%[ky%][^\n]*", ""):gsub("^\n", "")
    return { message, source, trace, e }
end

local function missing(name, k)
    return "'" .. tostring(k) .. "' is not a member of " .. name
end

-- Instances whose type has readable members: methods first, then properties and fields, then the indexer.
function K.instance_index(methods, getters, indexer, name)
    return function(self, k)
        local m = methods[k]
        if m then return m end
        local g = getters[k]
        if g then
            local r, e, level = g(self)
            if e or level then error(e, level == 0 and 0 or 2) end
            return r
        end
        if indexer ~= nil and type(k) ~= "string" then
            local r, e, level = indexer(self, k)
            if e or level then error(e, level == 0 and 0 or 2) end
            return r
        end
        error(missing(name, k), 2)
    end
end

-- Instances whose type has only methods: a plain lookup that reports unknown names.
function K.method_lookup(name)
    return { __index = function(_, k) error(missing(name, k), 2) end }
end

-- Why a member cannot be assigned: a method, or a member with no setter (a read-only property or
-- field, a constant, an enum value), or no member at all.
local function not_writable(name, k, methods, getters)
    local why
    if rawget(methods, k) ~= nil then
        why = type(rawget(methods, k)) == "number" and "it is read-only" or "it is a method"
    elseif rawget(getters, k) ~= nil then
        why = "it is read-only"
    else
        why = "no such member"
    end
    return "cannot set '" .. tostring(k) .. "' on " .. name .. ": " .. why
end

function K.instance_newindex(setters, indexer, methods, getters, name)
    return function(self, k, v)
        local s = setters[k]
        if s ~= nil then
            local e, level = s(self, v)
            if e or level then error(e, level == 0 and 0 or 2) end
            return
        end
        if indexer ~= nil and type(k) ~= "string" then
            local e, level = indexer(self, k, v)
            if e or level then error(e, level == 0 and 0 or 2) end
            return
        end
        error(not_writable(name, k, methods, getters), 2)
    end
end

function K.static_index(getters, name)
    return function(_, k)
        local g = getters[k]
        if g ~= nil then
            local r, e, level = g()
            if e or level then error(e, level == 0 and 0 or 2) end
            return r
        end
        error(missing(name, k), 2)
    end
end

-- A bound class table holds only what scripts add to it: its members answer through __index, so
-- assigning to one comes here. A member without a setter is refused; a new name is stored, as scripts
-- extend classes with functions of their own.
function K.static_newindex(setters, members, getters, name)
    return function(t, k, v)
        local s = setters[k]
        if s ~= nil then
            local e, level = s(v)
            if e or level then error(e, level == 0 and 0 or 2) end
            return
        end
        if rawget(members, k) ~= nil or rawget(getters, k) ~= nil then
            error(not_writable(name, k, members, getters), 2)
        end
        rawset(t, k, v)
    end
end

-- pairs over a class table: its members (methods, New, enum values), then what scripts added.
function K.static_pairs(members)
    return function(t)
        local in_members = true
        local function step(_, k)
            if in_members then
                local nk, nv = next(members, k)
                if nk ~= nil then return nk, nv end
                in_members, k = false, nil
            end
            return next(t, k)
        end
        return step, t, nil
    end
end

-- Lists and arrays of C# count from 0: ipairs and pairs over one visit 0 to Count - 1, so that the
-- index handed out is the one that reads the element.
local function collection_step(list, i)
    i = i + 1
    if i < #list then
        return i, list[i]
    end
end

function K.collection_pairs()
    return function(list) return collection_step, list, -1 end
end

function K.ipairs(t)
    if type(t) == "userdata" then
        local mt = getmetatable(t)
        local pairs_of = type(mt) == "table" and rawget(mt, "__ipairs") or nil
        if pairs_of ~= nil then
            return pairs_of(t)
        end
    end
    return lua_ipairs(t)
end

function K.print(...)
    local n = select("#", ...)
    local parts = {}
    for i = 1, n do
        parts[i] = tostring((select(i, ...)))
    end
    local e = write(concat(parts, "\t"))
    if e then error(e, 2) end
end

-- A class table's metatable keeps its C# type at the integer key 1.
function K.typeof(c)
    local mt = type(c) == "table" and getmetatable(c) or nil
    local t = mt ~= nil and rawget(mt, 1) or nil
    if t == nil then
        error("typeof: a bound class expected, got " .. type(c), 2)
    end
    return t
end

-- A require searcher over the script loader: chunk names are "@" .. the script name.
function K.searcher(name)
    local code, e = fetch(name)
    if e then error(e, 2) end
    if code == nil then
        return "\n\tno script '" .. name .. "' from the script loader"
    end
    local chunk, message = load(code, "@" .. name, "bt")
    if chunk == nil then
        error("error loading script '" .. name .. "':\n\t" .. message, 2)
    end
    return chunk, name
end

return K
