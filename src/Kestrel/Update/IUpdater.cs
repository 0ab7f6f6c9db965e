namespace Kestrel.Update;

/// <summary>The listener of the resource update: the update window shows what it is told.</summary>
public interface IUpdater
{
    /// <summary>An update run begins.</summary>
    void OnStart();

    /// <summary>Status text to show.</summary>
    void OnMessage(string msg);

    /// <summary>Progress of the current stage, 0 to 1.</summary>
    void OnProgress(float progress);

    /// <summary>Text describing the installed application version and the resource version.</summary>
    void OnVersion(string ver);

    /// <summary>Downloaded content has been wiped.</summary>
    void OnClear();
}
