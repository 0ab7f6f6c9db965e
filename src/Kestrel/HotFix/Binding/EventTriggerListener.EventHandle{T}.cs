using Engine;

namespace Kestrel.HotFix.Binding;

public sealed partial class EventTriggerListener
{
    /// <summary>One event of the listener: a multicast callback that hot-fix code adds its listeners to.</summary>
    public sealed class EventHandle<T>
    {
        private UIEventHandle<T>? m_Handle;

        public void AddListener(UIEventHandle<T> handle) => m_Handle += handle;

        public void RemoveListener(UIEventHandle<T> handle) => m_Handle -= handle;

        public void RemoveAllListener() => m_Handle = null;

        /// <summary>Calls the listeners, if there are any.</summary>
        public void Invoke(SceneObject go, T? eventData) => m_Handle?.Invoke(go, eventData);
    }
}
