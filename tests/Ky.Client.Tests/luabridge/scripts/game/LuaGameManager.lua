-- The lifecycle bridge's script: records pause and resume; quit comes as the session ends, so it is logged.
calls = calls or {}
return {
  OnApplicationPause = function(self, paused) calls[#calls + 1] = "pause:" .. tostring(paused) end,
  OnApplicationQuit = function(self) Log.Info("LuaGameManager heard quit") end,
}
