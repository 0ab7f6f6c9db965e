using System.Text.Json;

namespace Engine;

/// <summary>A requested scene load or unload, waiting for the frame loop's scene stage.</summary>
internal sealed class SceneLoad
{
    private const float StartedProgress = 0.1f;
    private readonly Task<JsonDocument>? _parsing;

    private SceneLoad(SceneSource source, LoadSceneMode mode, Scene? unloadTarget, bool asynchronous)
    {
        Source = source;
        Mode = mode;
        UnloadTarget = unloadTarget;
        if (asynchronous)
        {
            _parsing = Task.Run(() => SceneReader.Parse(source.Name, source.ReadText()));
            Operation.Report(StartedProgress);
        }
    }

    public SceneSource Source { get; }

    public LoadSceneMode Mode { get; }

    public Scene? UnloadTarget { get; }

    public AsyncOperation Operation { get; } = new();

    /// <summary>Synchronous loads and unloads are always ready; asynchronous ones once parsed and allowed to activate.</summary>
    public bool IsReadyToBuild => _parsing is null || (_parsing.IsCompleted && Operation.AllowSceneActivation);

    public static SceneLoad Synchronous(SceneSource source, LoadSceneMode mode) => new(source, mode, null, false);

    public static SceneLoad Asynchronous(SceneSource source, LoadSceneMode mode) => new(source, mode, null, true);

    public static SceneLoad Unload(Scene scene) => new(SceneSource.FromText(scene.Name, scene.Path, ""), LoadSceneMode.Additive, scene, false);

    public void ReportProgress(float parsedProgress)
    {
        if (_parsing is { IsCompleted: true }) Operation.Report(parsedProgress);
    }

    /// <summary>The parsed scene; a failure to read or parse surfaces here as a scene format error.</summary>
    public JsonDocument TakeDocument()
    {
        try
        {
            return _parsing is null ? SceneReader.Parse(Source.Name, Source.ReadText()) : _parsing.GetAwaiter().GetResult();
        }
        catch (IOException exception)
        {
            throw new SceneFormatException($"Scene '{Source.Name}' could not be read: {exception.Message}", exception);
        }
    }
}
