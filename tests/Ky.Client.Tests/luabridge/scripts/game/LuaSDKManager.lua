-- The SDK manager's script: records its starts, the SDK's answers and the functions native code calls by name.
calls = calls or {}
return {
  Start = function(self) calls[#calls + 1] = "sdk:Start" end,
  SdkCallBack = function(self, msg) lastAnswer = msg calls[#calls + 1] = "sdk:answer:" .. msg end,
  Named = function(self, ...) calls[#calls + 1] = "sdk:Named:" .. select("#", ...) .. ":" .. table.concat({ ... }, ",") end,
}
