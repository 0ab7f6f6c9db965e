using Mono.Cecil;

namespace ScriptRuntime;

/// <summary>A static field added to the image that holds the convertor of one host delegate type once loaded.</summary>
internal sealed record ConvertorHook(FieldDefinition Field, Func<Delegate, Delegate> Convertor);
