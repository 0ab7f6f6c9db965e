namespace Engine.Tests.Networking;

/// <summary>A behaviour with nothing of its own, to run coroutines on.</summary>
public sealed class CoroutineHost : EngineBehaviour
{
}
