namespace ScriptRuntime;

/// <summary>
/// The app domain of the hot-fix code: reads a hot-fix image, keeps a reflection view of its types, holds the
/// registries the host fills before the code first runs, and runs it. Main thread only.
/// </summary>
public sealed class ScriptAppDomain
{
}
