local t = require("support.testing")
local T = {}

function T.every_byte_reaches_lua()
    local all = Bytes.All()
    t.eq(#all, 256)
    for i = 0, 255 do
        t.eq(all:byte(i + 1), i, "byte " .. i)
    end
end

function T.every_byte_reaches_csharp()
    local s = {}
    for i = 0, 255 do s[#s + 1] = string.char(i) end
    s = table.concat(s)
    t.eq(Bytes.Length(s), 256)
    t.eq(Bytes.At(s, 0), 0)
    t.eq(Bytes.At(s, 128), 128)
    t.eq(Bytes.At(s, 255), 255)
end

function T.round_trip_with_embedded_zeros()
    local s = "a\0b\0\0\255\128c"
    local back = Bytes.Echo(s)
    t.eq(back, s)
    t.eq(#back, 8)
end

function T.byte_arrays_cross_as_strings()
    t.eq(Bytes.Raw(3), "\0\0\0")
    t.eq(Bytes.Hex("\1\171"), "01AB")
end

function T.non_strings_are_refused()
    t.raises(function() Bytes.Length(12) end, "Bytes.Length", "string expected, got 12")
end

return T
