namespace Engine;

/// <summary>Resumes after this frame has been drawn, before it is presented (for screen captures).</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
