/*
 * Keeps the delegates it receives in one static list, in call order and without invoking them, so
 * a test can check their exact type and call them itself.
 */
namespace ScriptRuntime.Tests.Fixtures;

/// <summary>Host code that receives delegates from hot-fix code.</summary>
public static class HostEvents
{
    public static List<Delegate> Received { get; } = [];

    public static void Subscribe(HostEvent handler) => Received.Add(handler);

    public static void SubscribeText(HostTextEvent handler) => Received.Add(handler);

    public static void SubscribeAction(Action handler) => Received.Add(handler);
}
