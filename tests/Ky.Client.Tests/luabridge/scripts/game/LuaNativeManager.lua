-- The native services' script: records its start.
calls = calls or {}
return {
  Start = function(self) calls[#calls + 1] = "native:Start" end,
}
