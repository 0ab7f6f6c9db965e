using System.Reflection;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace ScriptRuntime;

/// <summary>
/// For a value type whose binder may be registered after the image runs: a static flag per type and, per member the
/// binder redirects, a dispatch method in the image that calls the binder's handler once the flag is set and the
/// member itself before. The call sites of those members are pointed at the dispatch methods, so registering the
/// binder later changes them from then on, at one check per call.
/// </summary>
internal sealed class LateBinderDispatch
{
    private const string TypeName = "<ScriptRuntime>LateBinders";

    private readonly ModuleDefinition _module;
    private readonly Dictionary<string, (MethodBase Target, MethodDefinition Dispatch)> _byKey = [];
    private readonly HashSet<string> _names = [];
    private TypeDefinition? _type;

    public LateBinderDispatch(ModuleDefinition module)
    {
        _module = module;
    }

    public bool HasName(string name) => _names.Contains(name);

    /// <summary>The member of that signature key and its dispatch method, if the member has one.</summary>
    public (MethodBase Target, MethodDefinition Dispatch)? Find(string signatureKey) =>
        _byKey.TryGetValue(signatureKey, out var found) ? found : null;

    /// <summary>Adds the flag of <paramref name="bound"/> and the dispatch of each of its binder's redirections that
    /// no redirection registered directly overrides; returns the flag.</summary>
    public FieldDefinition Add(Type bound, IEnumerable<MethodRedirection> redirections, RedirectionTable direct)
    {
        var type = _type ??= NewType();
        var flag = new FieldDefinition($"<{type.Fields.Count}>{bound.Name}",
            Mono.Cecil.FieldAttributes.Assembly | Mono.Cecil.FieldAttributes.Static, _module.TypeSystem.Boolean);
        type.Fields.Add(flag);
        foreach (var redirection in redirections)
        {
            var key = SignatureKey.Of(redirection.Target);
            if (direct.Find(key) is not null || _byKey.ContainsKey(key))
                continue;
            var dispatch = DispatchOf(redirection, flag, type.Methods.Count);
            type.Methods.Add(dispatch);
            _byKey[key] = (redirection.Target, dispatch);
            _names.Add(redirection.Target.Name);
        }
        return flag;
    }

    private MethodDefinition DispatchOf(MethodRedirection redirection, FieldDefinition flag, int index)
    {
        var handler = redirection.Handler;
        var dispatch = new MethodDefinition($"<{index}>{redirection.Target.Name}",
            Mono.Cecil.MethodAttributes.Assembly | Mono.Cecil.MethodAttributes.Static | Mono.Cecil.MethodAttributes.HideBySig,
            _module.ImportReference(handler.ReturnType));
        foreach (var parameter in handler.GetParameters())
            dispatch.Parameters.Add(new ParameterDefinition(parameter.Name, Mono.Cecil.ParameterAttributes.None,
                _module.ImportReference(parameter.ParameterType)));

        var il = dispatch.Body.GetILProcessor();
        var own = Instruction.Create(OpCodes.Nop);
        il.Emit(OpCodes.Ldsfld, flag);
        il.Emit(OpCodes.Brfalse, own);
        LoadArguments(il, dispatch);
        il.Emit(OpCodes.Call, _module.ImportReference(handler));
        il.Emit(OpCodes.Ret);
        il.Append(own);
        LoadArguments(il, dispatch);
        // The handler's shape matches the call site: the instance by reference first, or a constructor's new value.
        il.Emit(redirection.Target is ConstructorInfo ? OpCodes.Newobj : OpCodes.Call, _module.ImportReference(redirection.Target));
        il.Emit(OpCodes.Ret);
        return dispatch;
    }

    private static void LoadArguments(ILProcessor il, MethodDefinition method)
    {
        foreach (var parameter in method.Parameters)
            il.Emit(OpCodes.Ldarg, parameter);
    }

    private TypeDefinition NewType()
    {
        var type = new TypeDefinition("", TypeName,
            Mono.Cecil.TypeAttributes.NotPublic | Mono.Cecil.TypeAttributes.Abstract | Mono.Cecil.TypeAttributes.Sealed,
            _module.TypeSystem.Object);
        _module.Types.Add(type);
        return type;
    }
}
