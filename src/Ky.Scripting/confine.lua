-- Shuts the doors of the standard libraries that a state's profile keeps closed, before anything else
-- runs in it; the binding runtime then keeps the load found here. The argument says which stay open.
local open = ...
local load, select, pairs, remove = load, select, pairs, table.remove

-- Lists of what stays rather than of what goes, so that a newer Lua adds nothing unseen.
local function keep_only(library, names)
    for name in pairs(library) do
        if not names[name] then
            library[name] = nil
        end
    end
end

if not open.os then
    keep_only(os, { time = true, clock = true, date = true, difftime = true })
end

if not open.io then
    io = nil
    package.loaded.io = nil
end

if not open.debug then
    keep_only(debug, { traceback = true, getinfo = true })
end

-- The searchers Lua opens with: 1 package.preload, 2 Lua files, 3 C modules, 4 C modules by root name.
local searchers = package.searchers
if not open.native_modules then
    package.loadlib = nil
    package.cpath = ""
    remove(searchers, 4)
    remove(searchers, 3)
end
if not open.lua_files then
    dofile = nil
    loadfile = nil
    package.searchpath = nil
    package.path = ""
    remove(searchers, 2)
end

if not open.binary_chunks then
    -- Text only, whatever mode the caller asks for; an environment not given stays not given.
    function _G.load(chunk, name, _, ...)
        if select("#", ...) == 0 then
            return load(chunk, name, "t")
        end
        return load(chunk, name, "t", (...))
    end

    -- Lua files, where they are open, are text only too; Lua's own searcher would load a precompiled one.
    if open.lua_files then
        local loadfile, searchpath, error = loadfile, package.searchpath, error

        function _G.loadfile(filename, _, ...)
            if select("#", ...) == 0 then
                return loadfile(filename, "t")
            end
            return loadfile(filename, "t", (...))
        end

        function _G.dofile(filename)
            local chunk, message = loadfile(filename, "t")
            if chunk == nil then
                error(message, 0)
            end
            return chunk()
        end

        searchers[2] = function(name)
            local path, missing = searchpath(name, package.path)
            if path == nil then
                return missing
            end
            local chunk, message = loadfile(path, "t")
            if chunk == nil then
                error("error loading module '" .. name .. "' from file '" .. path .. "':\n\t" .. message, 2)
            end
            return chunk, path
        end
    end
end
