using Mono.Cecil;
using Mono.Cecil.Rocks;

namespace ScriptRuntime;

/// <summary>
/// Prepares the image for execution under the domain's registrations: checks the base classes, then redirects
/// call sites and converts host delegate creations in every method body.
/// </summary>
internal sealed class ModuleRewriter
{
    private readonly ModuleDefinition _module;
    private readonly HostTypeResolver _resolver;
    private readonly IReadOnlyDictionary<Type, CrossBindingAdaptor> _adaptors;
    private readonly CallRedirector _calls;
    private readonly DelegateCreationRewriter _delegates;

    public ModuleRewriter(ModuleDefinition module, HostTypeResolver resolver, RedirectionTable redirections,
        IReadOnlyDictionary<Type, CrossBindingAdaptor> adaptors, DelegateManager delegates)
    {
        _module = module;
        _resolver = resolver;
        _adaptors = adaptors;
        _calls = new CallRedirector(module, redirections, resolver);
        _delegates = new DelegateCreationRewriter(module, resolver, delegates);
    }

    /// <summary>Rewrites the module in place; returns the convertor fields to fill once loaded.</summary>
    public IReadOnlyList<ConvertorHook> Rewrite()
    {
        var types = _module.GetTypes().ToArray();
        BaseClassRule.Check(types.Where(t => t.Name != "<Module>"), _resolver, _adaptors);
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
            _calls.Rewrite(method, PrepareForEdit);
            _delegates.Rewrite(method, PrepareForEdit);
            if (simplified)
                method.Body.OptimizeMacros();
        }
        return _delegates.Hooks;
    }
}
