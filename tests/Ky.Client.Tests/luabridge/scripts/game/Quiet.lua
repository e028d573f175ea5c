-- A behaviour without per-frame functions: it only hears being started.
calls = calls or {}
return { Start = function(self) calls[#calls + 1] = self.gameObject.name .. ":Start:0" end }
