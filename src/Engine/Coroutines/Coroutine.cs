using System.Collections;

namespace Engine;

/// <summary>A running coroutine of an engine behaviour; yield it from another coroutine to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(EngineBehaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal EngineBehaviour Owner { get; }

    internal IEnumerator Routine { get; }

    /// <summary>Finished, failed or stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>What the coroutine waits for: the value it yielded last.</summary>
    internal object? Waiting { get; set; }

    /// <summary>The frame in which it yielded; it resumes in a later frame at the earliest.</summary>
    internal int YieldFrame { get; set; }

    /// <summary>Game or real time at which a timed wait ends.</summary>
    internal double ResumeTime { get; set; }

    /// <summary>The nested coroutine it runs, stopped with it.</summary>
    internal Coroutine? Child { get; set; }
}
