-- main.lua: the first script the client runs once the Lua state is up.
-- Keep it small: say hello, then hand over to the game manager.

print("Hello from Ky! The demo's Lua is running (" .. _VERSION .. ").")

local LuaGameManager = require("game.LuaGameManager")

if LuaGameManager and type(LuaGameManager.Start) == "function" then
    LuaGameManager.Start()
end

return LuaGameManager
