-- game/LuaGameManager.lua: the demo's game manager, the Lua behaviour of the lifecycle bridge.
-- Start is called once it is bound; Update once a frame while the game runs.

local LuaGameManager = {
    frameCount = 0,
    clicks = 0,
}

local function ClickText(clicks)
    return string.format("Clicked %d %s", clicks, clicks == 1 and "time" or "times")
end

-- The window's button (there is none in a headless run) counts its clicks on its own label.
function LuaGameManager:Start()
    local button = GameObject.Find("/Canvas/ClickButton")
    if button == nil then
        print("LuaGameManager: started; no button to listen to")
        return
    end
    local label = button.transform:Find("Label"):GetComponent(typeof(Text))
    EventListener.Get(button).onClick = function()
        self.clicks = self.clicks + 1
        label.text = ClickText(self.clicks)
        print("LuaGameManager: " .. label.text)
    end
    print("LuaGameManager: started; listening to " .. button.name)
end

-- Counts the frames it has seen.
function LuaGameManager:Update()
    self.frameCount = self.frameCount + 1
end

-- The demo game server's message ids (see docs/net.md).
local Login, Chat, Tick = 1, 3, 4

-- Connects the game client to the demo game server: logs in, says hello on the chat and reports the server's
-- first clock tick (heardTick then becomes true).
function LuaGameManager:JoinGameServer(host, port)
    local client = KyGameClient.Instance
    client.OnConnectCallback = function(connected)
        if not connected then
            print("LuaGameManager: the game server did not answer")
            return
        end
        print("LuaGameManager: connected to the game server")
        client:SendMessage("demo", Login)
    end
    client.OnGetServerMessage = function(bytes, id)
        if id == Login then
            print("LuaGameManager: the server says " .. bytes)
            client:SendMessage("hello from the demo", Chat)
        elseif id == Chat then
            print("LuaGameManager: chat " .. bytes)
        elseif id == Tick and not self.heardTick then
            self.heardTick = true
            print("LuaGameManager: the server's clock ticked")
        end
    end
    client.OnClose = function() print("LuaGameManager: the game server closed the connection") end
    client:ConnectToServer(host, port)
end

function LuaGameManager:OnApplicationQuit()
    print(string.format("LuaGameManager: quitting after %d frames and %d clicks", self.frameCount, self.clicks))
end

return LuaGameManager
