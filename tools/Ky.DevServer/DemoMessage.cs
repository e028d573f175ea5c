namespace Ky.DevServer;

/// <summary>The message ids of the demo game server. Every body is UTF-8 text, except an echo's, which is any bytes.</summary>
public static class DemoMessage
{
    /// <summary>Client: the player's name. Server: "welcome NAME".</summary>
    public const ushort Login = 1;

    /// <summary>Client: any body. Server: the same body back.</summary>
    public const ushort Echo = 2;

    /// <summary>Client (logged in): a line of chat. Server, to every logged-in client: "NAME: LINE".</summary>
    public const ushort Chat = 3;

    /// <summary>Server, to every logged-in client, once a tick: its clock, in milliseconds since 1970 (UTC), as digits.</summary>
    public const ushort Tick = 4;
}
