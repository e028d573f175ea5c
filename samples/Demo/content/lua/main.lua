-- main.lua: the first script the client runs once the Lua state is up.
-- Keep it small: say hello, then hand over to the game manager.

print("Hello from Ky! The demo's Lua is running (" .. _VERSION .. ").")

-- The first screen after the loading screen: a short welcome through the dialog service, which floats over the
-- demo's window for about a second and leaves by itself.
UI.Dialog.Alert("欢迎 · Chào mừng · Welcome to the Ky demo")

-- Asking for the lifecycle bridge makes it: it binds game.LuaGameManager as a behaviour of the
-- shared object, which starts it and calls its Update every frame.
local bridge = KyGameManager.Instance
local game = bridge:GetLuaTable()

return game
