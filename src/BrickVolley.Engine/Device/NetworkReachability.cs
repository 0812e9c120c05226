namespace BrickVolley.Engine.Device;

/// <summary>Whether the device can reach a network, and how.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
