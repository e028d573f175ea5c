using System.Text;
using System.Text.Json;

namespace Ky.Platform;

/// <summary>The JSON texts of the simulated SDK's answers; the forms are in docs/platform.md.</summary>
static class SimulatedSdkMessage
{
    /// <summary>A login or account switch of the simulated player number <paramref name="player"/>.</summary>
    public static string Login(string type, int player, bool isSwitchAccount) => Write(json =>
    {
        var number = player.ToString(System.Globalization.CultureInfo.InvariantCulture);
        json.WriteString("type", type);
        json.WriteBoolean("isSuc", true);
        json.WriteBoolean("isSwitchAccount", isSwitchAccount);
        json.WriteString("userID", "sim-user-" + number);
        json.WriteString("sdkUserID", "sim-sdk-user-" + number);
        json.WriteString("username", "player" + number);
        json.WriteString("sdkUsername", "Simulated player " + number);
        json.WriteString("token", "sim-token-" + number);
        json.WriteString("tpUid", "");
        json.WriteString("spid", "");
    });

    /// <summary>A logout or exit that went through.</summary>
    public static string Done(string type) => Write(json =>
    {
        json.WriteString("type", type);
        json.WriteBoolean("isSuc", true);
    });

    /// <summary>The end of a payment of <paramref name="order"/>: paid, or cancelled by the player.</summary>
    public static string Payment(string order, bool paid) => Write(json =>
    {
        json.WriteString("type", "pay");
        json.WriteBoolean("isSuc", paid);
        json.WriteString("order", order);
        if (!paid)
            json.WriteString("reason", "cancelled");
    });

    static string Write(Action<Utf8JsonWriter> members)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            members(json);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
