namespace Engine;

/// <summary>The entries of one live component in the per-frame stages, kept so it can leave them again.</summary>
internal sealed class FrameRegistration
{
    public CallbackList.Entry? Update;
    public CallbackList.Entry? LateUpdate;
    public CallbackList.Entry? FixedUpdate;
    public CallbackList.Entry? OnGUI;
}
