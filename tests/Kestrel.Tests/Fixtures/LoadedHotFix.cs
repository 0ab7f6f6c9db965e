using Engine;
using Kestrel.HotFix.Host;
using Kestrel.Tests.Update;
using Kestrel.Update;

namespace Kestrel.Tests.Fixtures;

/// <summary>
/// A hot-fix source loaded by the real loader in development mode, so <see cref="InitKestrel.Appdomain"/> holds it;
/// disposing resets the loader's static state with the rest.
/// </summary>
public sealed class LoadedHotFix : IDisposable
{
    private const string Key = "Kq3!vLp8Zt6#Wm1X";

    private readonly AssetsBed _bed = new();
    private readonly string _project = Directory.CreateTempSubdirectory("kestrel-hotfix-").FullName;

    public LoadedHotFix(string source)
    {
        Assets.runtimeMode = false;
        InitKestrel.ProjectFolder = _project;
        var path = Path.Combine(_project, InitKestrel.DLLPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, HotFixFixture.Compile(source).Assembly);
        var loader = new SceneObject("InitKestrel").AddComponent<InitKestrel>();
        loader.key = Key;
        loader.Load();
        Assert.True(InitKestrel.Success, string.Join("\n", _bed.Log.Errors));
    }

    public KestrelBed Engine => _bed.Engine;

    /// <summary>The hot-fix class of that full name, run in the loader's domain.</summary>
    public Type TypeOf(string fullName) => InitKestrel.Appdomain!.GetType(fullName)!.ReflectionType;

    public void Dispose()
    {
        _bed.Dispose();
        Directory.Delete(_project, recursive: true);
    }
}
