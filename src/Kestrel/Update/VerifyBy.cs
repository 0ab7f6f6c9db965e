namespace Kestrel.Update;

/// <summary>How downloaded and local files are verified.</summary>
public enum VerifyBy
{
    /// <summary>Length only.</summary>
    Size = 0,

    /// <summary>Length and CRC-32.</summary>
    Hash = 1,
}
