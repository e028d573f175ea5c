-- game/LuaGameManager.lua: the demo's game manager.
-- Start is called once by main.lua; Update once a frame while the game runs.

local LuaGameManager = {
    started = false,
    frameCount = 0,
}

function LuaGameManager.Start()
    LuaGameManager.started = true
    LuaGameManager.frameCount = 0
    print("LuaGameManager: started")
end

-- Counts the frames it has seen and answers the count.
function LuaGameManager.Update()
    if not LuaGameManager.started then
        return LuaGameManager.frameCount
    end
    LuaGameManager.frameCount = LuaGameManager.frameCount + 1
    if LuaGameManager.frameCount % 600 == 0 then
        print(string.format("LuaGameManager: %d frames", LuaGameManager.frameCount))
    end
    return LuaGameManager.frameCount
end

return LuaGameManager
