using ScriptRuntime;

namespace Kestrel.HotFix.Host;

/// <summary>
/// The cross-binding adaptors of the set-up: every class of this assembly that derives from the runtime's adaptor
/// base, in the assembly's type order, each made with its parameterless constructor. A new adaptor class is picked up
/// without further change. Main thread, during the set-up.
/// </summary>
public sealed class RegisterCrossBindingAdaptorHelper : IRegisterHelper
{
    /// <summary>The helper, made by the first <see cref="HelperRegister"/>.</summary>
    public static RegisterCrossBindingAdaptorHelper? Instance { get; private set; }

    /// <summary>Makes the helper on first use and registers every adaptor.</summary>
    public static void HelperRegister(ScriptAppDomain appdomain)
    {
        Instance ??= new RegisterCrossBindingAdaptorHelper();
        Instance.Register(appdomain);
    }

    /// <summary>The adaptor classes of this assembly, in type order.</summary>
    internal static IEnumerable<Type> AdaptorClasses =>
        typeof(RegisterCrossBindingAdaptorHelper).Assembly.GetTypes()
            .Where(type => type.IsClass && !type.IsAbstract && type.IsSubclassOf(typeof(CrossBindingAdaptor)));

    /// <summary>Creates and registers each adaptor; a registration the domain refuses propagates.</summary>
    public void Register(ScriptAppDomain appdomain)
    {
        foreach (var type in AdaptorClasses)
            appdomain.RegisterCrossBindingAdaptor((CrossBindingAdaptor)Activator.CreateInstance(type)!);
    }
}
