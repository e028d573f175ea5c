-- A headless Ky script: run it with
--   dotnet run --project src/Ky.App -- --script samples/scripts/hello.lua Ky
local name = arg[1] or "world"
print("hello, " .. name)

-- Engine objects work as in game code; Ky.step runs frames of the headless host.
local ship = GameObject.New("ship")
ship.transform.position = Vector3.New(0, 0, 0)
local velocity = Vector3.New(2, 0, 0)
for _ = 1, 3 do
    Ky.step(30)
    ship.transform.position = ship.transform.position + velocity * 0.5
end
print(string.format("frame %d, %.1f s: %s at %s", Ky.frame, Ky.time, ship.name, tostring(ship.transform.position)))
