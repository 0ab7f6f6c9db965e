using Mono.Cecil;
using Mono.Cecil.Cil;

namespace ScriptRuntime;

/// <summary>
/// Where hot-fix code creates a delegate of a host delegate type, makes the matching action or function instead and
/// passes it through the type's registered convertor, so host code gets the convertor's delegate. Actions and
/// functions themselves, hot-fix delegate types, and host types over hot-fix types that have a placeholder
/// convertor are created natively. A creation that has no convertor or shape raises the reason where it runs.
/// </summary>
internal sealed class DelegateCreationRewriter
{
    private const string HookTypeName = "<ScriptRuntime>Convertors";

    private readonly ModuleDefinition _module;
    private readonly HostTypeResolver _resolver;
    private readonly DelegateManager _delegates;
    private readonly UnsupportedCode _unsupported;
    private readonly Dictionary<Type, FieldDefinition> _hookFields = [];
    private readonly List<ConvertorHook> _hooks = [];
    private TypeDefinition? _hookType;
    private MethodReference? _apply;
    private MethodReference? _typeFromHandle;

    public DelegateCreationRewriter(ModuleDefinition module, HostTypeResolver resolver, DelegateManager delegates,
        UnsupportedCode unsupported)
    {
        _module = module;
        _resolver = resolver;
        _delegates = delegates;
        _unsupported = unsupported;
    }

    /// <summary>The convertor fields added so far, to be filled once the image is loaded.</summary>
    public IReadOnlyList<ConvertorHook> Hooks => _hooks;

    /// <summary>Rewrites the delegate creations of one body.</summary>
    public void Rewrite(MethodDefinition method, Action prepareForEdit)
    {
        foreach (var instruction in method.Body.Instructions.ToArray())
        {
            if (instruction.OpCode.Code != Code.Newobj || instruction.Operand is not MethodReference constructor)
                continue;
            if (instruction.Previous?.OpCode.Code is not (Code.Ldftn or Code.Ldvirtftn))
                continue;
            var delegateType = constructor.DeclaringType;
            if (_resolver.IsHotFix(delegateType) || IsActionOrFunc(delegateType))
                continue;
            var problem = Convert(method, delegateType, out var host, out var convertor, out var shape);
            if (problem is not null)
            {
                prepareForEdit();
                // The target and the function pointer are dropped; the delegate is never made.
                _unsupported.ReplaceInstruction(method, instruction, 2, delegateType, problem);
                continue;
            }
            // Over hot-fix types there is no host action to convert from; the delegate binds hot-fix code directly.
            if (shape is null)
                continue;
            prepareForEdit();
            instruction.Operand = _module.ImportReference(shape.GetConstructor([typeof(object), typeof(IntPtr)]));
            var il = method.Body.GetILProcessor();
            var tail = new[]
            {
                Instruction.Create(OpCodes.Ldsfld, HookFor(host!, convertor!)),
                Instruction.Create(OpCodes.Ldtoken, delegateType),
                Instruction.Create(OpCodes.Call, _typeFromHandle ??= _module.ImportReference(
                    typeof(Type).GetMethod(nameof(Type.GetTypeFromHandle))!)),
                Instruction.Create(OpCodes.Call, _apply ??= _module.ImportReference(
                    typeof(DelegateConversion).GetMethod(nameof(DelegateConversion.Apply))!)),
                Instruction.Create(OpCodes.Castclass, delegateType),
            };
            var after = instruction;
            foreach (var next in tail)
            {
                il.InsertAfter(after, next);
                after = next;
            }
        }
    }

    private static bool IsActionOrFunc(TypeReference type)
    {
        var element = type.GetElementType();
        return element.Namespace == "System" && element.DeclaringType is null
            && (element.Name == "Action" || element.Name.StartsWith("Action`", StringComparison.Ordinal)
                || element.Name.StartsWith("Func`", StringComparison.Ordinal));
    }

    // Null when the creation can be converted; else why not. No shape means the delegate is created natively.
    private string? Convert(MethodDefinition site, TypeReference delegateType, out Type? host,
        out Func<Delegate, Delegate>? convertor, out Type? shape)
    {
        convertor = null;
        shape = null;
        host = _resolver.Resolve(delegateType, out var involvesHotFix);
        if (host is null)
            return $"{Describe(site)} creates a delegate of {delegateType.FullName}, which cannot be found";
        convertor = _delegates.GetConvertor(host);
        if (convertor is null)
            return $"{Describe(site)} creates a delegate of the host type {SignatureKey.Of(host)}, which has no registered "
                + "delegate convertor (hot-fix types in its arguments are written as HotFixObject)";
        if (involvesHotFix)
            return null;
        var problem = ShapeOf(host, site, out shape);
        if (problem is null && !_delegates.IsShapeRegistered(shape!))
            problem = $"{Describe(site)} creates a delegate of {SignatureKey.Of(host)}, whose shape {SignatureKey.Of(shape!)} is not registered";
        if (problem is not null)
            shape = null;
        return problem;
    }

    private static string? ShapeOf(Type host, MethodDefinition site, out Type? shape)
    {
        shape = null;
        var invoke = host.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => p.ParameterType).ToList();
        if (parameters.Any(p => p.IsByRef || p.IsPointer))
            return $"{Describe(site)} creates a delegate of {SignatureKey.Of(host)}, whose parameters by reference have no action or function shape";
        var returnsValue = invoke.ReturnType != typeof(void);
        if (returnsValue)
            parameters.Add(invoke.ReturnType);
        if (parameters.Count == 0)
        {
            shape = typeof(Action);
            return null;
        }
        var name = returnsValue ? $"System.Func`{parameters.Count}" : $"System.Action`{parameters.Count}";
        var definition = typeof(Action).Assembly.GetType(name);
        if (definition is null)
            return $"{Describe(site)} creates a delegate of {SignatureKey.Of(host)}, which has too many parameters for an action or function";
        shape = definition.MakeGenericType(parameters.ToArray());
        return null;
    }

    private FieldDefinition HookFor(Type host, Func<Delegate, Delegate> convertor)
    {
        if (_hookFields.TryGetValue(host, out var known))
            return known;
        if (_hookType is null)
        {
            _hookType = new TypeDefinition("", HookTypeName,
                Mono.Cecil.TypeAttributes.NotPublic | Mono.Cecil.TypeAttributes.Abstract | Mono.Cecil.TypeAttributes.Sealed,
                _module.TypeSystem.Object);
            _module.Types.Add(_hookType);
        }
        var field = new FieldDefinition($"<{_hookFields.Count}>{host.Name}",
            Mono.Cecil.FieldAttributes.Assembly | Mono.Cecil.FieldAttributes.Static,
            _module.ImportReference(typeof(Func<Delegate, Delegate>)));
        _hookType.Fields.Add(field);
        _hookFields[host] = field;
        _hooks.Add(new ConvertorHook(field, convertor));
        return field;
    }

    private static string Describe(MethodDefinition method) => $"{method.DeclaringType.FullName.Replace('/', '+')}.{method.Name}";
}
