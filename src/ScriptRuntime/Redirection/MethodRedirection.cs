using System.Reflection;

namespace ScriptRuntime;

/// <summary>A registered redirection: hot-fix call sites of <see cref="Target"/> call <see cref="Handler"/>.</summary>
internal sealed record MethodRedirection(MethodBase Target, MethodInfo Handler);
