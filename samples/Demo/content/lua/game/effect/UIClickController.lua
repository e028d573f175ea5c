-- game/effect/UIClickController.lua: the click effect every pointer listener carries.
-- The pressed control shrinks a little while held and comes back when released.

local UIClickController = {}

local pressed = Vector3.New(0.94, 0.94, 1)

function UIClickController:OnPointerDown()
    self.transform.localScale = pressed
end

function UIClickController:OnPointerUp()
    self.transform.localScale = Vector3.one
end

function UIClickController:OnPointerExit()
    self.transform.localScale = Vector3.one
end

return UIClickController
