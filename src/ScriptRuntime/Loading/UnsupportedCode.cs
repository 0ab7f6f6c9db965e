using Mono.Cecil;
using Mono.Cecil.Cil;

namespace ScriptRuntime;

/// <summary>
/// Turns a construct the domain cannot run into a <see cref="ScriptRuntimeException"/> raised where it runs, so the
/// rest of the image still loads and runs: a whole body, or one instruction whose operands it drops and whose
/// result it stands in for.
/// </summary>
internal sealed class UnsupportedCode
{
    private readonly ModuleDefinition _module;
    private MethodReference? _exception;
    private MethodReference? _raise;

    public UnsupportedCode(ModuleDefinition module)
    {
        _module = module;
    }

    /// <summary>The body becomes a throw of the error with <paramref name="message"/>.</summary>
    public void ReplaceBody(MethodDefinition method, string message)
    {
        var il = Clear(method);
        il.Emit(OpCodes.Ldstr, message);
        il.Emit(OpCodes.Newobj, _exception ??= _module.ImportReference(typeof(ScriptRuntimeException).GetConstructor([typeof(string)])!));
        il.Emit(OpCodes.Throw);
    }

    /// <summary>The body (of a method without result) does nothing.</summary>
    public static void EmptyBody(MethodDefinition method) => Clear(method).Emit(OpCodes.Ret);

    /// <summary>
    /// <paramref name="instruction"/> becomes: drop its <paramref name="operands"/>, raise the error with
    /// <paramref name="message"/> typed as <paramref name="result"/>, so the stack stays as the code expects. The
    /// instruction object is kept, so branches to it and its line stay valid.
    /// </summary>
    public void ReplaceInstruction(MethodDefinition method, Instruction instruction, int operands, TypeReference result, string message)
    {
        var raise = new GenericInstanceMethod(_raise ??= _module.ImportReference(
            typeof(UnsupportedConstruct).GetMethod(nameof(UnsupportedConstruct.Raise))!));
        raise.GenericArguments.Add(result);
        var sequence = new List<Instruction>();
        for (var i = 0; i < operands; i++)
            sequence.Add(Instruction.Create(OpCodes.Pop));
        sequence.Add(Instruction.Create(OpCodes.Ldstr, message));
        sequence.Add(Instruction.Create(OpCodes.Call, raise));

        instruction.OpCode = sequence[0].OpCode;
        instruction.Operand = sequence[0].Operand;
        var il = method.Body.GetILProcessor();
        var after = instruction;
        foreach (var next in sequence.Skip(1))
        {
            il.InsertAfter(after, next);
            after = next;
        }
    }

    private static ILProcessor Clear(MethodDefinition method)
    {
        var body = method.Body;
        body.Instructions.Clear();
        body.ExceptionHandlers.Clear();
        body.Variables.Clear();
        // The symbols' lines and scopes point into the old body.
        method.DebugInformation.SequencePoints.Clear();
        method.DebugInformation.Scope = null;
        return body.GetILProcessor();
    }
}
