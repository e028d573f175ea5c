-- The lifecycle bridge's script: records pause, resume and quit.
calls = calls or {}
return {
  OnApplicationPause = function(self, paused) calls[#calls + 1] = "pause:" .. tostring(paused) end,
  OnApplicationQuit = function(self) calls[#calls + 1] = "quit" end,
}
