namespace Engine.Tests.Fixtures;

/// <summary>A behaviour that writes each engine callback it receives into a shared journal.</summary>
public class Recorder : EngineBehaviour
{
    public static List<string> Journal { get; } = [];

    public string Label => SceneObject.Name;

    private void Awake() => Journal.Add($"{Label}.Awake");
    private void OnEnable() => Journal.Add($"{Label}.OnEnable");
    private void Start() => Journal.Add($"{Label}.Start");
    private void Update() => Journal.Add($"{Label}.Update");
    private void LateUpdate() => Journal.Add($"{Label}.LateUpdate");
    private void OnDisable() => Journal.Add($"{Label}.OnDisable");
    private void OnDestroy() => Journal.Add($"{Label}.OnDestroy");

    /// <summary>The journal since the last call, then empties it.</summary>
    public static string[] Take()
    {
        var entries = Journal.ToArray();
        Journal.Clear();
        return entries;
    }
}
