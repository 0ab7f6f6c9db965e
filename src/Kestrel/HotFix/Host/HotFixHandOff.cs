using Engine;
using Kestrel.HotFix.Binding;
using Kestrel.Update;

namespace Kestrel.HotFix.Host;

/// <summary>
/// Hands control to the hot-fix code once the update has loaded the game scene: the scene's <see cref="InitKestrel"/>
/// loads the assembly, the class binding puts the hot-fix classes on their scene objects, then the hot-fix entry runs.
/// When the downloaded assembly is refused, the player is told the game data is damaged and offered a repair instead.
/// Main thread only.
/// </summary>
internal static class HotFixHandOff
{
    /// <summary>Runs the hand-off in the loaded scene; true when its loader failed to load a development assembly (the
    /// binding and the entry still run, against the failed attempt's empty domain), for the caller to tell the player.
    /// A scene without a loader logs an error naming <paramref name="gameScene"/> and runs no hot-fix code.</summary>
    public static bool Run(string gameScene)
    {
        var loader = SceneObject.FindObjectOfType<InitKestrel>();
        if (loader is null)
        {
            EngineLog.LogError($"The game scene {gameScene} has no {nameof(InitKestrel)}, so no hot-fix code runs.");
            return false;
        }
        loader.Load();
        if (!InitKestrel.Success && Assets.runtimeMode)
        {
            // Nothing of the game can run: binding its classes would only log, class by class, that none exists.
            EngineLog.LogError("The hot-fix assembly from the downloaded content was refused (see above): no hot-fix class is bound and the game does not start.");
            DamagedDataPrompt.Show();
            return false;
        }
        var failed = !InitKestrel.Success;
        // Binding needs the loaded app domain, and the entry expects its bound classes in place.
        ClassBindMgr.Instantiate();
        loader.OnHotFixLoaded();
        return failed;
    }
}
