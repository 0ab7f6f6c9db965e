using Engine;
using Engine.EventSystems;
using ScriptRuntime;

namespace Kestrel.HotFix.Binding;

public sealed partial class EngineBehaviourAdapter
{
    /// <summary>
    /// The engine component that hosts one hot-fix instance and forwards the engine's callbacks to the methods of the
    /// same names in its class, through delegates compiled once per class. A hosted behaviour that implements the
    /// event system's handler interfaces takes the events sent to this component. KBehaviour and plain classes are
    /// only hosted: they get their creation method and nothing else. Main thread only.
    /// </summary>
    public sealed class Adaptor : EngineBehaviour, ICrossBindingAdaptor, IEventHandlerHost
    {
        /// <summary>How often the creation step looks again while the object is inactive, in seconds of real time.</summary>
        private const float ActivationPollSeconds = 0.02f;

        /// <summary>How long the first-frame step waits once for an instance that is not set yet, in seconds.</summary>
        private const float InstanceWaitSeconds = 0.001f;

        private object? instance;

        /// <summary>The hosted class is a KBehaviour class, which drives itself.</summary>
        public bool isKBehaviour;

        /// <summary>The hosted class derives from the engine's scripted-component base class; only then are callbacks
        /// forwarded.</summary>
        public bool isEngineBehaviour;

        /// <summary>The engine destroyed this component; a pending creation step stops.</summary>
        internal bool destoryed;

        /// <summary>The hosted creation method has run.</summary>
        internal bool awaked;

        /// <summary>The creation step is under way (and stays so when the creation method failed).</summary>
        internal bool isAwaking;

        private HostedCallbacks? _callbacks;

        // Set while the creation step waits for the object to be active. An object that has just become active runs
        // its frame callbacks before the next look, so they are held back until the creation method has run.
        private bool _waitingForActivation;

        // A first-frame call that came while the creation step waited: it follows the creation and enable calls.
        private bool _startAfterCreation;

        /// <summary>An adaptor without an instance, as the engine creates it; the binding sets the instance.</summary>
        public Adaptor()
        {
            isEngineBehaviour = true;
        }

        /// <summary>An adaptor bound to <paramref name="appdomain"/> and <paramref name="instance"/>.</summary>
        public Adaptor(ScriptAppDomain appdomain, object instance) : this()
        {
            AppDomain = appdomain;
            this.instance = instance;
        }

        /// <summary>The hosted hot-fix instance, or null before the binding sets it.</summary>
        public object? ILInstance
        {
            get => instance;
            set
            {
                instance = value;
                _callbacks = null;
            }
        }

        /// <summary>The app domain of the hosted instance.</summary>
        public ScriptAppDomain? AppDomain { get; set; }

        object ICrossBindingAdaptor.ILInstance =>
            instance ?? throw new InvalidOperationException("This behaviour adaptor hosts no hot-fix instance yet");

        ScriptAppDomain ICrossBindingAdaptor.AppDomain =>
            AppDomain ?? throw new InvalidOperationException("This behaviour adaptor has no app domain yet");

        /// <summary>The callbacks of the hosted class, looked up on first use; none without an instance.</summary>
        private HostedCallbacks? Callbacks => _callbacks ??= instance is null ? null : HostedCallbacks.For(instance.GetType());

        /// <summary>The callbacks to forward: none for KBehaviour and plain classes.</summary>
        private HostedCallbacks? Forwarded => isKBehaviour || !isEngineBehaviour ? null : Callbacks;

        /// <summary>The per-frame, hierarchy and UI callbacks to forward: as <see cref="Forwarded"/>, but none before a
        /// waiting creation.</summary>
        private HostedCallbacks? ForwardedUnlessWaiting => _waitingForActivation ? null : Forwarded;

        /// <summary>The hosted behaviour, which handles this component's events; none for KBehaviour and plain classes,
        /// nor before a waiting creation.</summary>
        object? IEventHandlerHost.HostedHandler => ForwardedUnlessWaiting is null ? null : instance;

        private bool IsGone => destoryed || IsDestroyed;

        /// <summary>Forgets the looked-up methods and the destroyed mark, so everything is looked up again.</summary>
        public void Reset()
        {
            _callbacks = null;
            destoryed = false;
        }

        /// <summary>The full name of the hosted class; the component's own text without an instance.</summary>
        public override string ToString() => instance?.GetType().FullName ?? base.ToString();

        // The creation step. The engine calls it when the component is created (there is no instance yet then, so it
        // ends at once); the binding's activation calls it again. The hosted creation method runs once the object is
        // active, looked for again every 20 ms of real time while it is not.
        private void Awake()
        {
            if (instance is null || Callbacks?.Awake is null || isAwaking) return;
            isAwaking = true;
            ContinueCreation();
        }

        private void ContinueCreation()
        {
            try
            {
                _waitingForActivation = Application.IsPlaying && !IsGone && !SceneObject.ActiveInHierarchy;
                if (_waitingForActivation)
                {
                    RealtimeTimers.After(ActivationPollSeconds, ContinueCreation);
                    return;
                }
                if (IsGone || !Application.IsPlaying) return;
                Callbacks!.Awake!(instance!);
            }
            catch (Exception exception)
            {
                // Reported like a failed asynchronous step: the caller (the binding, or the frame) goes on.
                _waitingForActivation = false;
                EngineLog.LogException(exception);
                return;
            }
            awaked = true;
            isAwaking = false;
            OnEnable();
            if (_startAfterCreation) Start();
        }

        private void OnEnable()
        {
            if (instance is not null && awaked) Forwarded?.OnEnable?.Invoke(instance);
        }

        // The first-frame step.
        private void Start()
        {
            if (isKBehaviour || !isEngineBehaviour) return;
            if (instance is null)
            {
                RealtimeTimers.After(InstanceWaitSeconds, RunStart);
                return;
            }
            RunStart();
        }

        private void RunStart()
        {
            if (IsGone || Forwarded is not { } callbacks) return;
            if (_waitingForActivation)
            {
                _startAfterCreation = true;
                return;
            }
            _startAfterCreation = false;
            callbacks.Start?.Invoke(instance!);
            if (callbacks.StartRoutine is { } routine) StartCoroutine(routine(instance!));
        }

        private void Update() => ForwardedUnlessWaiting?.Update?.Invoke(instance!);

        private void LateUpdate() => ForwardedUnlessWaiting?.LateUpdate?.Invoke(instance!);

        private void FixedUpdate() => ForwardedUnlessWaiting?.FixedUpdate?.Invoke(instance!);

        private void OnGUI() => ForwardedUnlessWaiting?.OnGUI?.Invoke(instance!);

        private void OnDisable() => Forwarded?.OnDisable?.Invoke(instance!);

        private void OnDestroy()
        {
            destoryed = true;
            Forwarded?.OnDestroy?.Invoke(instance!);
        }

        private void OnApplicationFocus(bool focus) => Forwarded?.OnApplicationFocus?.Invoke(instance!, focus);

        private void OnApplicationPause(bool pause) => Forwarded?.OnApplicationPause?.Invoke(instance!, pause);

        private void OnApplicationQuit() => Forwarded?.OnApplicationQuit?.Invoke(instance!);

        private void OnRectTransformDimensionsChange() => ForwardedUnlessWaiting?.OnRectTransformDimensionsChange?.Invoke(instance!);

        private void OnCanvasGroupChanged() => ForwardedUnlessWaiting?.OnCanvasGroupChanged?.Invoke(instance!);

        private void OnCanvasHierarchyChanged() => ForwardedUnlessWaiting?.OnCanvasHierarchyChanged?.Invoke(instance!);

        private void OnTransformChildrenChanged() => ForwardedUnlessWaiting?.OnTransformChildrenChanged?.Invoke(instance!);

        private void OnTransformParentChanged() => ForwardedUnlessWaiting?.OnTransformParentChanged?.Invoke(instance!);

        private void OnBeforeTransformParentChanged() => ForwardedUnlessWaiting?.OnBeforeTransformParentChanged?.Invoke(instance!);

        private void OnBecameVisible() => ForwardedUnlessWaiting?.OnBecameVisible?.Invoke(instance!);

        private void OnBecameInvisible() => ForwardedUnlessWaiting?.OnBecameInvisible?.Invoke(instance!);

        private void OnWillRenderObject() => ForwardedUnlessWaiting?.OnWillRenderObject?.Invoke(instance!);

        private void OnRenderObject() => ForwardedUnlessWaiting?.OnRenderObject?.Invoke(instance!);

        private void OnPreCull() => ForwardedUnlessWaiting?.OnPreCull?.Invoke(instance!);

        private void OnPreRender() => ForwardedUnlessWaiting?.OnPreRender?.Invoke(instance!);

        private void OnPostRender() => ForwardedUnlessWaiting?.OnPostRender?.Invoke(instance!);

        private void OnMouseDown() => ForwardedUnlessWaiting?.OnMouseDown?.Invoke(instance!);

        private void OnMouseDrag() => ForwardedUnlessWaiting?.OnMouseDrag?.Invoke(instance!);

        private void OnMouseEnter() => ForwardedUnlessWaiting?.OnMouseEnter?.Invoke(instance!);

        private void OnMouseExit() => ForwardedUnlessWaiting?.OnMouseExit?.Invoke(instance!);

        private void OnMouseOver() => ForwardedUnlessWaiting?.OnMouseOver?.Invoke(instance!);

        private void OnMouseUp() => ForwardedUnlessWaiting?.OnMouseUp?.Invoke(instance!);

        private void OnMouseUpAsButton() => ForwardedUnlessWaiting?.OnMouseUpAsButton?.Invoke(instance!);
    }
}
