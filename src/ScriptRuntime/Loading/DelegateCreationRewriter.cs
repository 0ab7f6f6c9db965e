using Mono.Cecil;
using Mono.Cecil.Cil;

namespace ScriptRuntime;

/// <summary>
/// Where hot-fix code creates a delegate of a host delegate type, makes the matching action or function instead and
/// passes it through the type's registered convertor, so host code gets the convertor's delegate. Actions and
/// functions themselves, hot-fix delegate types, and host types over hot-fix types that have a placeholder
/// convertor are created natively.
/// </summary>
internal sealed class DelegateCreationRewriter
{
    private const string HookTypeName = "<ScriptRuntime>Convertors";

    private readonly ModuleDefinition _module;
    private readonly HostTypeResolver _resolver;
    private readonly DelegateManager _delegates;
    private readonly Dictionary<Type, FieldDefinition> _hookFields = [];
    private readonly List<ConvertorHook> _hooks = [];
    private TypeDefinition? _hookType;
    private MethodReference? _apply;
    private MethodReference? _typeFromHandle;

    public DelegateCreationRewriter(ModuleDefinition module, HostTypeResolver resolver, DelegateManager delegates)
    {
        _module = module;
        _resolver = resolver;
        _delegates = delegates;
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
            var host = _resolver.Resolve(delegateType, out var involvesHotFix)
                ?? throw new ScriptRuntimeException($"{Describe(method)} creates a delegate of {delegateType.FullName}, which cannot be found");
            var convertor = _delegates.GetConvertor(host) ?? throw new ScriptRuntimeException(
                $"{Describe(method)} creates a delegate of the host type {SignatureKey.Of(host)}, which has no registered "
                + "delegate convertor (hot-fix types in its arguments are written as HotFixObject)");
            // Over hot-fix types there is no host action to convert from; the delegate binds hot-fix code directly.
            if (involvesHotFix)
                continue;

            var shape = ShapeOf(host, method);
            if (!_delegates.IsShapeRegistered(shape))
                throw new ScriptRuntimeException(
                    $"{Describe(method)} creates a delegate of {SignatureKey.Of(host)}, whose shape {SignatureKey.Of(shape)} is not registered");
            prepareForEdit();
            instruction.Operand = _module.ImportReference(shape.GetConstructor([typeof(object), typeof(IntPtr)]));
            var il = method.Body.GetILProcessor();
            var tail = new[]
            {
                Instruction.Create(OpCodes.Ldsfld, HookFor(host, convertor)),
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

    private static Type ShapeOf(Type host, MethodDefinition site)
    {
        var invoke = host.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => p.ParameterType).ToList();
        if (parameters.Any(p => p.IsByRef || p.IsPointer))
            throw new ScriptRuntimeException(
                $"{Describe(site)} creates a delegate of {SignatureKey.Of(host)}, whose parameters by reference have no action or function shape");
        var returnsValue = invoke.ReturnType != typeof(void);
        if (returnsValue)
            parameters.Add(invoke.ReturnType);
        if (parameters.Count == 0)
            return typeof(Action);
        var name = returnsValue ? $"System.Func`{parameters.Count}" : $"System.Action`{parameters.Count}";
        var definition = typeof(Action).Assembly.GetType(name) ?? throw new ScriptRuntimeException(
            $"{Describe(site)} creates a delegate of {SignatureKey.Of(host)}, which has too many parameters for an action or function");
        return definition.MakeGenericType(parameters.ToArray());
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
