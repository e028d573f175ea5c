namespace Ky.Engine.Net;

/// <summary>How the device reaches the network. The numbers are fixed: game code may hold them.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
