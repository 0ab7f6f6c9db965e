namespace Sdk.Arcus;

/// <summary>Whether a plane finder also tests the screen centre against the floor every frame.</summary>
public enum HitTestMode
{
    /// <summary>Only taps are tested.</summary>
    Interactive = 0,

    /// <summary>The screen centre is tested each frame, and taps too.</summary>
    Automatic = 1,
}
