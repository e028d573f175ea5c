-- The click effect of the tests' buttons: it records the moments its listener hands it in the global list `calls`.
calls = calls or {}
local Effect = {}
for _, name in ipairs({ "Start", "OnClick", "OnPointerDown", "OnPointerUp", "OnDestroy" }) do
  Effect[name] = function(self)
    calls[#calls + 1] = self.gameObject.name .. ":effect." .. name
  end
end
return Effect
