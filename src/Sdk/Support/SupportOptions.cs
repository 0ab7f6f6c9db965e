namespace Sdk.Support;

/// <summary>How the support-library stand-ins answer on this desktop; built by the player from its build settings.</summary>
public sealed record SupportOptions
{
    /// <summary>Runtime permissions granted from the start.</summary>
    public IReadOnlyList<string> GrantedPermissions { get; init; } = [];

    /// <summary>Runtime permissions the user refuses when asked; every other one is granted on request.</summary>
    public IReadOnlyList<string> DeniedPermissions { get; init; } = [];
}
