namespace Engine;

/// <summary>Base of the values a coroutine yields to wait for something.</summary>
public abstract class YieldInstruction
{
}
