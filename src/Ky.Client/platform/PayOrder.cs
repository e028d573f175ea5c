using System.Text.Json;

namespace Ky.Platform;

/// <summary>A payment order as the game's Lua writes it: a JSON object, read member by member.</summary>
sealed class PayOrder
{
    readonly Dictionary<string, JsonElement> m_members;

    PayOrder(Dictionary<string, JsonElement> members) => m_members = members;

    /// <summary>The order in <paramref name="text"/>, or null when the text is not a JSON object.</summary>
    public static PayOrder? TryRead(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text) is { } members ? new PayOrder(members) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The member <paramref name="key"/> as Lua takes it: a string, a number, a boolean, or nil when missing or null.</summary>
    public object? Value(string key)
    {
        if (!m_members.TryGetValue(key, out var value))
            return null;
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Number => value.TryGetInt64(out var whole) ? (object)whole : value.GetDouble(),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Null => null,
            _ => value.GetRawText(),
        };
    }

    /// <summary>The member <paramref name="key"/> as text (a number as written).</summary>
    /// <exception cref="KeyNotFoundException">The order has no such member.</exception>
    public string Text(string key)
    {
        if (!m_members.TryGetValue(key, out var value))
            throw new KeyNotFoundException($"The payment order has no \"{key}\".");
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();
    }
}
