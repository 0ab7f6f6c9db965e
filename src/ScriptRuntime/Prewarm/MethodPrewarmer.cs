using System.Runtime.CompilerServices;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace ScriptRuntime;

/// <summary>
/// Has the JIT prepare hot-fix methods ahead of their first call; the recursive form follows the hot-fix methods
/// each body calls (found in its IL), preparing each once. Open generic methods are walked but not prepared:
/// the JIT needs their type arguments.
/// </summary>
internal sealed class MethodPrewarmer
{
    private readonly System.Reflection.Module _loaded;
    private readonly HostTypeResolver _resolver;

    public MethodPrewarmer(System.Reflection.Module loaded, HostTypeResolver resolver)
    {
        _loaded = loaded;
        _resolver = resolver;
    }

    /// <summary>Prepares <paramref name="start"/> (and, when recursive, what it calls); returns the count prepared.</summary>
    public int Prewarm(MethodDefinition start, bool recursive)
    {
        var seen = new HashSet<MethodDefinition> { start };
        var pending = new Queue<MethodDefinition>([start]);
        var prepared = 0;
        while (pending.TryDequeue(out var method))
        {
            if (Prepare(method))
                prepared++;
            if (!recursive || !method.HasBody)
                continue;
            foreach (var callee in Callees(method.Body))
            {
                if (seen.Add(callee))
                    pending.Enqueue(callee);
            }
        }
        return prepared;
    }

    private bool Prepare(MethodDefinition method)
    {
        if (!method.HasBody || method.HasGenericParameters || method.DeclaringType.HasGenericParameters)
            return false;
        var runtime = _loaded.ResolveMethod(method.MetadataToken.ToInt32());
        if (runtime is null)
            return false;
        RuntimeHelpers.PrepareMethod(runtime.MethodHandle);
        return true;
    }

    private IEnumerable<MethodDefinition> Callees(MethodBody body)
    {
        foreach (var instruction in body.Instructions)
        {
            if (instruction.Operand is not MethodReference reference || !_resolver.IsHotFix(reference.DeclaringType))
                continue;
            var definition = reference as MethodDefinition ?? reference.GetElementMethod().Resolve();
            if (definition is not null)
                yield return definition;
        }
    }
}
