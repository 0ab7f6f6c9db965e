using Engine;

namespace Kestrel.Tests.Launcher.Windows;

/// <summary>Stands on the scene's updater object and counts the update window's requests.</summary>
public sealed class UpdaterProbe : EngineBehaviour
{
    public int starts;
    public int clears;

    public void StartUpdate() => starts++;

    public void Clear() => clears++;
}
