using Engine;

namespace Kestrel.Core;

/// <summary>
/// The base of the sample's plain hot-fix behaviours: the class binding gives each one its scene object and reads its
/// instance id, without an engine component of its own.
/// </summary>
public class KBehaviour
{
    private static int _nextInstanceId;

    /// <summary>The scene object the class binding bound this behaviour onto.</summary>
    public SceneObject? _sceneObject;

    private readonly int _instanceID = ++_nextInstanceId;

    /// <summary>The id the class binding reports for this instance.</summary>
    public int InstanceId => _instanceID;
}
