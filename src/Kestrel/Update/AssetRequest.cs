using System.Collections;
using Engine;

namespace Kestrel.Update;

/// <summary>
/// A load of one asset, advanced once per frame by <see cref="Assets"/>; a coroutine can yield it to wait until it is
/// done. This base loads through <see cref="Assets.loadDelegate"/> (the development mode). Main thread only.
/// </summary>
public class AssetRequest : Reference, IEnumerator
{
    public Type assetType = typeof(EngineObject);

    /// <summary>Called once when the request is done, then cleared.</summary>
    public Action<AssetRequest>? completed;

    /// <summary>Resolved asset path or address.</summary>
    public string url = "";

    public LoadState loadState = LoadState.Init;

    private string _error = "";

    /// <summary>Text content, for web requests of text.</summary>
    public string text = "";

    /// <summary>Raw content, for web requests.</summary>
    public byte[]? bytes;

    public EngineObject? asset;

    public object? Current => null;

    public virtual bool isDone => loadState == LoadState.Loaded;

    /// <summary>0 to 1.</summary>
    public virtual float progress => 1;

    /// <summary>The error text; empty when all is well.</summary>
    public virtual string error
    {
        get => _error;
        set => _error = value ?? "";
    }

    /// <summary>Keeps a waiting coroutine waiting while the request is not done.</summary>
    public bool MoveNext() => !isDone;

    public void Reset()
    {
    }

    /// <summary>When done, calls and clears <see cref="completed"/> (an exception from a handler is logged) and answers false; otherwise answers true.</summary>
    public bool Update()
    {
        if (!isDone) return true;
        var handlers = completed;
        completed = null;
        if (handlers is null) return false;
        // Callers sharing a request each add a handler; one that throws must not keep the others from being called.
        foreach (var handler in handlers.GetInvocationList().Cast<Action<AssetRequest>>())
        {
            try
            {
                handler(this);
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }
        return false;
    }

    internal virtual void Load()
    {
        asset = Assets.loadDelegate?.Invoke(url, assetType);
        if (asset is null) error = "error! file not exist:" + url;
        loadState = LoadState.Loaded;
    }

    internal virtual void Unload()
    {
        asset = null;
        loadState = LoadState.Unload;
    }
}
