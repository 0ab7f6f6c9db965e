namespace Engine;

/// <summary>How the internet can be reached; the numeric values are part of the game's contract.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
