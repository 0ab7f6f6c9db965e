namespace Engine;

/// <summary>The desktop stand-in of an Android activity: the player's window.</summary>
public sealed class DesktopActivity
{
    public override string ToString() => "Kestrel player window";
}
