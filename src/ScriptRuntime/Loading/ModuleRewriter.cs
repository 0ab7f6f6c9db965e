using Mono.Cecil;
using Mono.Cecil.Cil;
using Mono.Cecil.Rocks;

namespace ScriptRuntime;

/// <summary>
/// Prepares the image for execution under the domain's registrations: applies the base-class rule, adds the
/// dispatches of binders that may be registered later, then redirects call sites and converts host delegate
/// creations in every method body. A hot-fix method that calls any method but itself is kept from inlining, so every
/// hot-fix frame shows in a stack trace taken by a call, even of optimised code. A method that calls nothing else
/// cannot be on the stack when a trace is taken, so the JIT may still inline it: small getters and self-recursion
/// keep their speed.
/// </summary>
internal sealed class ModuleRewriter
{
    private readonly ModuleDefinition _module;
    private readonly HostTypeResolver _resolver;
    private readonly RedirectionTable _redirections;
    private readonly IReadOnlyDictionary<Type, CrossBindingAdaptor> _adaptors;
    private readonly IReadOnlyDictionary<Type, RedirectionTable> _lateBinders;
    private readonly DelegateManager _delegates;

    public ModuleRewriter(ModuleDefinition module, HostTypeResolver resolver, RedirectionTable redirections,
        IReadOnlyDictionary<Type, CrossBindingAdaptor> adaptors, IReadOnlyDictionary<Type, RedirectionTable> lateBinders,
        DelegateManager delegates)
    {
        _module = module;
        _resolver = resolver;
        _redirections = redirections;
        _adaptors = adaptors;
        _lateBinders = lateBinders;
        _delegates = delegates;
    }

    /// <summary>Rewrites the module in place; returns the convertor fields to fill once loaded and the flag of each
    /// binder that may be registered later.</summary>
    public (IReadOnlyList<ConvertorHook> Convertors, IReadOnlyDictionary<Type, FieldDefinition> LateFlags) Rewrite()
    {
        var types = _module.GetTypes().Where(t => t.Name != "<Module>").ToArray();
        var unsupported = new UnsupportedCode(_module);
        BaseClassRule.Apply(types, _resolver, _adaptors, unsupported);

        var late = new LateBinderDispatch(_module);
        var lateFlags = _lateBinders.ToDictionary(entry => entry.Key, entry => late.Add(entry.Key, entry.Value.All, _redirections));
        var calls = new CallRedirector(_module, _redirections, late, _resolver, unsupported);
        var delegates = new DelegateCreationRewriter(_module, _resolver, _delegates, unsupported);
        foreach (var method in types.SelectMany(t => t.Methods).Where(m => m.HasBody))
        {
            var simplified = false;
            void PrepareForEdit()
            {
                // Long branch forms, so inserted instructions cannot push a short branch out of range.
                if (!simplified)
                    method.Body.SimplifyMacros();
                simplified = true;
            }
            calls.Rewrite(method, PrepareForEdit);
            delegates.Rewrite(method, PrepareForEdit);
            if (simplified)
                method.Body.OptimizeMacros();
            if (CallsOthers(method))
            {
                method.NoInlining = true;
                method.AggressiveInlining = false;
            }
        }
        return (delegates.Hooks, lateFlags);
    }

    private static bool CallsOthers(MethodDefinition method) => method.Body.Instructions.Any(instruction =>
        instruction.OpCode.Code is Code.Call or Code.Callvirt or Code.Newobj or Code.Calli
        && !(instruction.Operand is MethodReference target && (target is GenericInstanceMethod generic ? generic.ElementMethod : target) == method));
}
