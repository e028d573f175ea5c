local t = require("support.testing")
local T = {}

function T.game_objects_and_transforms()
    local parent = GameObject.New("parent")
    local child = GameObject.New("child")
    child.transform:SetParent(parent.transform)
    t.eq(parent.transform.childCount, 1)
    t.eq(parent.transform:GetChild(0).gameObject.name, "child")
    t.eq(child.transform.parent, parent.transform)
    child:SetActive(false)
    t.eq(child.activeSelf, false)
end

function T.components_by_type()
    local go = GameObject.New("r")
    local renderer = go:AddComponent(typeof(SpriteRenderer))
    t.eq(tostring(go:GetComponent(SpriteRenderer)), tostring(renderer))
    t.truthy(rawequal(go:GetComponent(typeof(SpriteRenderer)), renderer), "the same component")
    t.eq(go:GetComponent("SpriteRenderer"), renderer)
end

function T.vectors_with_operators()
    local a = Vector3.New(1, 2, 3)
    local b = Vector3.one
    local c = a + b
    t.eq(c.x, 2)
    t.eq((a - b).z, 2)
    t.eq((a * 2).y, 4)
    t.eq((-a).x, -1)
    t.truthy(a == Vector3.New(1, 2, 3), "==")
    t.near(Vector3.Distance(Vector3.zero, Vector3.New(3, 4, 0)), 5)
    t.eq(tostring(Vector2.New(1, 2)), tostring(Vector2.New(1, 2)))
end

function T.transform_position_is_a_copy()
    local go = GameObject.New("p")
    local p = go.transform.position
    p.x = 5
    t.eq(go.transform.position.x, 0, "changing the copy leaves the transform")
    go.transform.position = p
    t.eq(go.transform.position.x, 5)
end

function T.destroy_instantiate_and_is_alive()
    local template = GameObject.New("template")
    local copy = Object.Instantiate(template)
    t.eq(copy.name, "template(Clone)")
    Object.DestroyImmediate(copy)
    t.eq(Object.IsAlive(copy), false)
    t.eq(Object.IsAlive(template), true)
    t.eq(GameObject.Find("template"), template)
end

function T.static_engine_classes()
    t.truthy(Time.deltaTime >= 0, "Time.deltaTime")
    t.eq(Mathf.Clamp(5, 0, 3), 3)
    t.near(Mathf.Lerp(0, 10, 0.5), 5)
    Random.InitState(7)
    local r = Random.Range(1, 10)
    t.truthy(r >= 1 and r < 10, "Random.Range")
    t.eq(Color.New(1, 0, 0, 1).r, 1)
    t.eq(Rect.New(0, 0, 4, 2).width, 4)
    t.eq(LogType.Error ~= nil, true)
end

function T.stored_settings()
    StoredSettings.SetInt("lua.count", 3)
    t.eq(StoredSettings.GetInt("lua.count"), 3)
    StoredSettings.SetString("lua.name", "ky")
    t.eq(StoredSettings.GetString("lua.name"), "ky")
end

function T.wait_objects()
    t.truthy(WaitForSeconds.New(0.5) ~= nil)
    t.truthy(WaitForEndOfFrame.New() ~= nil)
end

function T.a_dead_component_names_its_object()
    local go = GameObject.New("doomed")
    local transform = go.transform
    Object.DestroyImmediate(go)
    t.raises(function() return transform.position end, "Transform.position", "The Transform 'doomed' has been destroyed")
end

function T.a_failing_lua_handler_of_an_engine_event_is_logged_and_the_others_run()
    local heard, logged = {}, {}
    local function listen(text) logged[#logged + 1] = text end
    Log.MessageReceived = Log.MessageReceived + listen
    local first = function() heard[#heard + 1] = "first" end
    local broken = function() error("handler broke") end
    local last = function() heard[#heard + 1] = "last" end
    SceneManager.sceneLoaded = SceneManager.sceneLoaded + first + broken + last
    SceneManager.RegisterScene("handled", function() end)
    SceneManager.LoadScene("handled")
    Ky.step()
    SceneManager.sceneLoaded = SceneManager.sceneLoaded - first - broken - last
    Log.MessageReceived = Log.MessageReceived - listen
    t.eq(table.concat(heard, ","), "first,last", "the other handlers ran")
    t.eq(SceneManager.GetActiveScene().name, "handled", "the frame went on")
    t.eq(#logged, 1)
    t.truthy(logged[1]:find("engine.lua:%d+: handler broke"), "the log names the handler's line: " .. tostring(logged[1]))
end

function T.engine_members_for_hosts_and_backends_are_not_bound()
    t.raises(function() return Screen.SetResolution end, "'SetResolution' is not a member of Screen")
    t.raises(function() return Application.Configure end, "'Configure' is not a member of Application")
    t.raises(function() return Log.Console end, "'Console' is not a member of Log")
    t.raises(function() return Log.ConsoleLevel end, "'ConsoleLevel' is not a member of Log")
    t.truthy(Screen.width > 0 and Log.Info ~= nil, "the rest of those types is there")
end

function T.ky_step_inside_a_frame_it_is_running_is_refused()
    SceneManager.RegisterScene("inner", function() end)
    local nested
    SceneManager.sceneLoaded = SceneManager.sceneLoaded + function() nested = { pcall(Ky.step) } end
    SceneManager.LoadScene("inner")
    local frame = Ky.frame
    Ky.step(2)
    t.eq(nested[1], false)
    t.truthy(nested[2]:find("Ky.step: called inside a frame that Ky.step is running", 1, true), nested[2])
    t.eq(Ky.frame, frame + 2, "the outer step ran its frames")
    Ky.step()
    t.eq(Ky.frame, frame + 3, "and a later one runs")
end

return T
