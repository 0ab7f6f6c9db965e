using ScriptRuntime;

namespace Kestrel.HotFix.Host;

/// <summary>One group of registrations of the script runtime set-up.</summary>
public interface IRegisterHelper
{
    /// <summary>Registers the group with <paramref name="appdomain"/> (or process-wide, where the group says so). Main
    /// thread, during the set-up.</summary>
    void Register(ScriptAppDomain appdomain);
}
