using System.Reflection;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace ScriptRuntime;

/// <summary>
/// Points every call, callvirt and newobj of a registered host method at its handler. A value-type constructor
/// called on an address becomes the handler's call followed by a store to that address. A method group of a
/// redirected method makes a delegate of the handler, closed over the instance for instance methods. A call site that
/// cannot be redirected makes its method raise the reason when called.
/// </summary>
internal sealed class CallRedirector
{
    private readonly ModuleDefinition _module;
    private readonly RedirectionTable _table;
    private readonly HostTypeResolver _resolver;
    private readonly LateBinderDispatch _late;
    private readonly UnsupportedCode _unsupported;
    private readonly Dictionary<MethodInfo, MethodReference> _imported = [];

    public CallRedirector(ModuleDefinition module, RedirectionTable table, LateBinderDispatch late, HostTypeResolver resolver,
        UnsupportedCode unsupported)
    {
        _module = module;
        _table = table;
        _late = late;
        _resolver = resolver;
        _unsupported = unsupported;
    }

    /// <summary>Rewrites the call sites of one body.</summary>
    public void Rewrite(MethodDefinition method, Action prepareForEdit)
    {
        foreach (var instruction in method.Body.Instructions.ToArray())
        {
            var code = instruction.OpCode.Code;
            if (code is not (Code.Call or Code.Callvirt or Code.Newobj or Code.Ldftn or Code.Ldvirtftn)
                || instruction.Operand is not MethodReference target)
                continue;
            if (!(_table.HasName(target.Name) || _late.HasName(target.Name)) || _resolver.IsHotFix(target.DeclaringType))
                continue;
            var element = target is GenericInstanceMethod generic ? generic.ElementMethod : target;
            var key = SignatureKey.Of(element);
            MethodBase redirected;
            MethodReference handler;
            if (_table.Find(key) is { } redirection)
                (redirected, handler) = (redirection.Target, HandlerFor(redirection.Handler, target as GenericInstanceMethod));
            else if (_late.Find(key) is { } late)
                (redirected, handler) = late;
            else
                continue;
            var onValueType = redirected.DeclaringType!.IsValueType;
            if (code is Code.Ldftn or Code.Ldvirtftn)
            {
                if (!redirected.IsStatic && onValueType)
                {
                    _unsupported.ReplaceBody(method, $"{Describe(method)} makes a delegate of the redirected "
                        + $"{redirected.DeclaringType!.FullName}.{redirected.Name}, a value-type method whose "
                        + "handler a delegate cannot be closed over");
                    return;
                }
                RedirectMethodGroup(method, instruction, handler, prepareForEdit);
                continue;
            }
            var isConstructor = element.Name == ".ctor";
            // A base constructor call initialises 'this'; a handler that returns a new object cannot stand in for it.
            if (isConstructor && code == Code.Call && !onValueType)
                continue;
            if (instruction.Previous?.OpCode.Code == Code.Constrained)
            {
                _unsupported.ReplaceBody(method,
                    $"{Describe(method)} calls the redirected {Describe(element)} on a generic receiver, which cannot be redirected");
                return;
            }

            prepareForEdit();
            instruction.OpCode = OpCodes.Call;
            instruction.Operand = handler;
            if (isConstructor && code == Code.Call)
                method.Body.GetILProcessor().InsertAfter(instruction, Instruction.Create(OpCodes.Stobj, target.DeclaringType));
        }
    }

    private static void RedirectMethodGroup(MethodDefinition method, Instruction instruction, MethodReference handler,
        Action prepareForEdit)
    {
        prepareForEdit();
        if (instruction.OpCode.Code == Code.Ldvirtftn)
        {
            // ldvirtftn consumes its copy of the instance; the other copy becomes the delegate's target.
            instruction.OpCode = OpCodes.Pop;
            instruction.Operand = null;
            method.Body.GetILProcessor().InsertAfter(instruction, Instruction.Create(OpCodes.Ldftn, handler));
            return;
        }
        instruction.Operand = handler;
    }

    private MethodReference HandlerFor(MethodInfo handler, GenericInstanceMethod? site)
    {
        if (!_imported.TryGetValue(handler, out var imported))
            _imported[handler] = imported = _module.ImportReference(handler);
        if (site is null)
            return imported;
        var instance = new GenericInstanceMethod(imported);
        foreach (var argument in site.GenericArguments)
            instance.GenericArguments.Add(argument);
        return instance;
    }

    private static string Describe(MethodReference method) => $"{method.DeclaringType.FullName.Replace('/', '+')}.{method.Name}";
}
