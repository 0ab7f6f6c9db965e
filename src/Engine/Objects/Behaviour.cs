namespace Engine;

/// <summary>A component that can be enabled and disabled; only enabled behaviours on active objects receive per-frame callbacks.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Whether the behaviour is enabled; a hosted behaviour reads and sets its host's flag.</summary>
    public bool Enabled
    {
        get => IsHosted ? Host.Enabled : _enabled;
        set
        {
            if (IsHosted)
            {
                Host.Enabled = value;
                return;
            }
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !Awoken || !SceneObject.ActiveInHierarchy) return;
            if (value) Lifecycle.Enable(this);
            else Lifecycle.Disable(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    private protected override Type HostKind => typeof(Behaviour);

    private Behaviour Host => (Behaviour)Counterpart;
}
