using System.Net.NetworkInformation;

namespace Ky.Engine.Net;

/// <summary>The device's network state. Main thread only.</summary>
public static class Network
{
    // Listing the interfaces takes most of a millisecond, too much for a script that asks every frame.
    const long RereadMilliseconds = 1000;

    static NetworkReachability? s_override;
    static NetworkReachability s_systemState;
    static long? s_systemReadAt;

    /// <summary>
    /// On the desktop, <see cref="NetworkReachability.ReachableViaLocalAreaNetwork"/> while any network
    /// interface other than loopback is up, otherwise <see cref="NetworkReachability.NotReachable"/>. It is
    /// read from the system at most once a second and says nothing about whether a given server answers.
    /// </summary>
    public static NetworkReachability reachability => s_override ?? SystemState();

    /// <summary>
    /// For tests and tools: makes <see cref="reachability"/> answer <paramref name="value"/> instead of the
    /// system's state, until called with null or the engine state is reset.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a <see cref="NetworkReachability"/> value.</exception>
    public static void Override(NetworkReachability? value)
    {
        if (value is { } v && !Enum.IsDefined(v))
            throw new ArgumentOutOfRangeException(nameof(value), v, "Not a NetworkReachability value.");
        s_override = value;
    }

    /// <summary>Drops an override and the last reading of the system.</summary>
    internal static void Reset()
    {
        s_override = null;
        s_systemReadAt = null;
    }

    static NetworkReachability SystemState()
    {
        var now = Environment.TickCount64;
        if (s_systemReadAt is not { } readAt || now - readAt >= RereadMilliseconds)
        {
            s_systemState = ReadSystem();
            s_systemReadAt = now;
        }
        return s_systemState;
    }

    static NetworkReachability ReadSystem()
    {
        try
        {
            foreach (var network in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (network.OperationalStatus == OperationalStatus.Up && network.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            return NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            // A system that does not list its interfaces cannot be shown to be connected.
            return NetworkReachability.NotReachable;
        }
    }
}
