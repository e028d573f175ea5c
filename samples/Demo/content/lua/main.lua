-- main.lua: the first script the client runs once the Lua state is up.
-- Keep it small: say hello, then hand over to the game manager.

print("Hello from Ky! The demo's Lua is running (" .. _VERSION .. ").")

-- Asking for the lifecycle bridge makes it: it binds game.LuaGameManager as a behaviour of the
-- shared object, which starts it and calls its Update every frame.
local bridge = KyGameManager.Instance
local game = bridge:GetLuaTable()

return game
