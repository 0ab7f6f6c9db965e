using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Engine;

/// <summary>
/// Compiles, once per component type and callback, the loop
/// <c>for (; i &lt; count; i++) if (items[i] is { } c) ((T)c).Callback();</c>
/// with a direct call, so the per-frame path needs neither reflection nor a delegate per component.
/// </summary>
internal static class TypedLoop
{
    /// <summary>Runs the callback on items[next..count), advancing <paramref name="next"/> as it goes.</summary>
    public delegate void Runner(Component?[] items, ref int next, int count);

    private static readonly ConcurrentDictionary<MethodInfo, Runner> Cache = new();

    public static Runner For(Type componentType, MethodInfo method) =>
        Cache.GetOrAdd(method, m => Compile(componentType, m));

    private static Runner Compile(Type componentType, MethodInfo method)
    {
        var loop = new DynamicMethod(
            $"{componentType.Name}.{method.Name}.Loop", typeof(void),
            [typeof(Component?[]), typeof(int).MakeByRefType(), typeof(int)],
            typeof(TypedLoop).Module, skipVisibility: true);
        var il = loop.GetILGenerator();
        var item = il.DeclareLocal(typeof(Component));
        var check = il.DefineLabel();
        var body = il.DefineLabel();
        var advance = il.DefineLabel();

        il.Emit(OpCodes.Br, check);
        il.MarkLabel(body);
        // item = items[next]
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldind_I4);
        il.Emit(OpCodes.Ldelem_Ref);
        il.Emit(OpCodes.Stloc, item);
        il.Emit(OpCodes.Ldloc, item);
        il.Emit(OpCodes.Brfalse, advance);
        il.Emit(OpCodes.Ldloc, item);
        il.Emit(OpCodes.Castclass, method.DeclaringType!);
        il.Emit(method.IsVirtual ? OpCodes.Callvirt : OpCodes.Call, method);
        il.MarkLabel(advance);
        // next++
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldind_I4);
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Add);
        il.Emit(OpCodes.Stind_I4);
        il.MarkLabel(check);
        // while (next < count)
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldind_I4);
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(OpCodes.Blt, body);
        il.Emit(OpCodes.Ret);
        return loop.CreateDelegate<Runner>();
    }
}
