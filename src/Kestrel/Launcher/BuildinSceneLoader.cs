using Engine;

namespace Kestrel.Launcher;

/// <summary>Loads a scene by its build index from a scene control or an animation event. Main thread only.</summary>
public sealed class BuildinSceneLoader : EngineBehaviour
{
    /// <summary>Starts loading the scene with build index <paramref name="sceneIndex"/> in the background; it replaces the current scene.</summary>
    public void Load(int sceneIndex) => SceneManager.LoadSceneAsync(sceneIndex);
}
