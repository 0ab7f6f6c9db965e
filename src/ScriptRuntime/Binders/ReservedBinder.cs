namespace ScriptRuntime;

/// <summary>A value-type binder class that may be registered after the image runs, with the redirections it makes.</summary>
internal sealed class ReservedBinder(Type binderClass, RedirectionTable redirections)
{
    public Type BinderClass { get; } = binderClass;

    public RedirectionTable Redirections { get; } = redirections;

    /// <summary>The image's flag that turns the dispatches to the binder, once the image is written.</summary>
    public int FlagToken { get; set; }
}
