-- A behaviour that records every call it receives, in order, in the global list `calls`.
calls = calls or {}
local Recorder = {}
local names = { "Start", "Update", "FixedUpdate", "LateUpdate", "OnEnable", "OnDisable", "OnDestroy",
  "OnTriggerEnter", "OnTriggerEnter2D", "OnTriggerExit", "OnTriggerExit2D", "OnCollisionEnter",
  "OnCollisionEnter2D", "OnCollisionStay", "OnCollisionExit", "OnCollisionExit2D" }
for _, name in ipairs(names) do
  Recorder[name] = function(self, ...)
    calls[#calls + 1] = self.gameObject.name .. ":" .. name .. ":" .. select("#", ...)
  end
end
return Recorder
