namespace ScriptRuntime;

/// <summary>The rewritten image and symbols, with the convertor fields to fill (by token) once it is loaded.</summary>
internal sealed record PreparedImage(byte[] Image, byte[]? Symbols, IReadOnlyList<(int Token, Func<Delegate, Delegate> Convertor)> Convertors);
