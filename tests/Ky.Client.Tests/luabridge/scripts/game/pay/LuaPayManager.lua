-- The payment manager's script: records every answer it hears, with its argument's type and value.
calls = calls or {}
local Pay = {}
for _, name in ipairs({ "SetOrderID", "AliPayCallback", "AliPayFailCallback", "WeChatPayCallback", "WeChatPayFailCallback",
  "iOSPayCallback", "iOSPayFailCallback", "SetiOSOrderAndProduct" }) do
  Pay[name] = function(self, ...)
    local parts = {}
    for i = 1, select("#", ...) do
      local v = select(i, ...)
      parts[#parts + 1] = math.type(v) or type(v) .. ":" .. tostring(v)
      if math.type(v) then parts[#parts] = parts[#parts] .. ":" .. tostring(v) end
    end
    calls[#calls + 1] = "pay:" .. name .. "(" .. table.concat(parts, ",") .. ")"
  end
end
return Pay
