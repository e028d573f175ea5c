-- The sharing manager's script: records the answers.
calls = calls or {}
return {
  ShareSuccess = function(self, platform) calls[#calls + 1] = "share:ShareSuccess:" .. tostring(platform) end,
  ShareFail = function(self, platform) calls[#calls + 1] = "share:ShareFail:" .. tostring(platform) end,
}
