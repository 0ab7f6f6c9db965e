using System.Numerics;
using Engine;
using Kestrel.HotFix.Host.ValueTypes;
using ScriptRuntime;

namespace Kestrel.HotFix.Host;

/// <summary>
/// The value-type binders of the set-up: the engine's three-component vector, its quaternion and its two-component
/// vector, in that order, each binder new. The integer vectors' binders are left to hot-fix code, which may register
/// them once it runs; the set-up reserves them so that the registration takes effect. Main thread, during the set-up.
/// </summary>
public sealed class RegisterValueTypeBinderHelper : IRegisterHelper
{
    /// <summary>The helper, made by the first <see cref="HelperRegister"/>.</summary>
    public static RegisterValueTypeBinderHelper? Instance { get; private set; }

    /// <summary>Makes the helper on first use and registers the binders.</summary>
    public static void HelperRegister(ScriptAppDomain appdomain)
    {
        Instance ??= new RegisterValueTypeBinderHelper();
        Instance.Register(appdomain);
    }

    /// <summary>Registers a new binder for each float type and reserves the integer vectors' binders; a type that
    /// already has a binder keeps it.</summary>
    public void Register(ScriptAppDomain appdomain)
    {
        appdomain.RegisterValueTypeBinder(typeof(Vector3), new Vector3Binder());
        appdomain.RegisterValueTypeBinder(typeof(Quaternion), new QuaternionBinder());
        appdomain.RegisterValueTypeBinder(typeof(Vector2), new Vector2Binder());
        // Each integer-vector call of hot-fix code checks once whether its binder has been registered since.
        appdomain.ReserveValueTypeBinder(typeof(Vector2Int), new Vector2IntBinder());
        appdomain.ReserveValueTypeBinder(typeof(Vector3Int), new Vector3IntBinder());
    }
}
