-- game/LuaGameManager.lua: the demo's game manager, the Lua behaviour of the lifecycle bridge.
-- Start is called once it is bound; Update once a frame while the game runs.

local LuaGameManager = {
    frameCount = 0,
    clicks = 0,
    track = 1,
}

-- The two music tracks (bundles music/calm.u3d and music/adventure.u3d); every third click switches between them.
local tracks = { "calm", "adventure" }

local function ClickText(clicks)
    return string.format("Clicked %d %s", clicks, clicks == 1 and "time" or "times")
end

-- How a dialog closed, by the number its close callback receives.
local closedWith = { [0] = "OK", [1] = "CANCEL", [2] = "CLOSE" }

local function MessageText(clicks)
    return string.format("你点击了 %d 次\nBạn đã bấm %d lần\nYou clicked %d %s", clicks, clicks, clicks, clicks == 1 and "time" or "times")
end

-- The window's button (there is none in a headless run) counts its clicks on its own label, and tells them in a
-- message box; its OK brings up a short alert. Answers whether the button is there.
function LuaGameManager:ListenToButton()
    local button = GameObject.Find("/Canvas/ClickButton")
    if button == nil then
        return false
    end
    self.listening = true
    local label = button.transform:Find("Label"):GetComponent(typeof(Text))
    EventListener.Get(button).onClick = function()
        self.clicks = self.clicks + 1
        label.text = ClickText(self.clicks)
        print("LuaGameManager: " .. label.text)
        SoundManager.PlaySoundUI("se_ok")
        if self.clicks % 3 == 0 then
            self.track = self.track % #tracks + 1
            SoundManager.PlaySoundUI("chime")
            SoundManager.PlayMusic(tracks[self.track])
            print("LuaGameManager: music " .. tracks[self.track])
        end
        UI.Dialog.ShowMessage(MessageText(self.clicks), function(_, state)
            print("LuaGameManager: the message box closed with " .. closedWith[state])
            if closedWith[state] == "OK" then
                UI.Dialog.Alert("已记下 · Đã ghi nhận · Noted")
            end
        end, true, true)
    end
    -- Android's back key, Escape on the desktop: mutes or unmutes the music (the choice is stored). The event
    -- repeats every 0.2 s while the key is held, so one press toggles once and a held key only every second.
    local lastBack = -1
    KyTouchInput.Get(button).backButtonEventHandler = function()
        if Time.time - lastBack < 1 then
            return
        end
        lastBack = Time.time
        SoundManager.SetMusicMuted(not SoundManager.GetMusicMuted())
        print("LuaGameManager: music " .. (SoundManager.GetMusicMuted() and "muted" or "on"))
    end
    SoundManager.PlayMusic(tracks[self.track])
    print("LuaGameManager: listening to " .. button.name)
    return true
end

function LuaGameManager:Start()
    if not self:ListenToButton() then
        print("LuaGameManager: started; no button to listen to")
    end
end

-- The launcher calls it once the demo's scene is built: after a real start that is after "main" ran, since the
-- scene comes from the bundles the update brought.
function LuaGameManager:OnSceneBuilt()
    if not self.listening then
        self:ListenToButton()
    end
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
