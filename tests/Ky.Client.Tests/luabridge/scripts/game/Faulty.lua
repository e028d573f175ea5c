-- A behaviour whose Update fails every frame.
return {
  Update = function(self) error("faulty update") end,
}
