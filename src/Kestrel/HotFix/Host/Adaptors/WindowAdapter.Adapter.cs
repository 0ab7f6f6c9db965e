/*
 * Routes virtual calls on a toolkit window to an object of another class, falling back to the
 * toolkit where that class has no counterpart. The constructor fetches a table of delegates for
 * the hosted object's type; each overridden member passes its WindowMember key and arguments to a
 * Forward overload. Forward asks Begin for the delegate, runs it on the hosted object and returns
 * true, or returns false so that the member calls its base. A flag per member, held for the length
 * of the hosted call, separates a call from outside from one the hosted code makes back to its
 * base.
 */
using System.Xml.Linq;
using Facets;
using ScriptRuntime;

namespace Kestrel.HotFix.Host.Adaptors;

public sealed partial class WindowAdapter
{
    /// <summary>
    /// A toolkit window that hosts a hot-fix object: each forwarded member calls the hosted class's declaration of it,
    /// else the toolkit's own. While a member's forwarded call runs, calling that member on this window again reaches the
    /// toolkit's implementation, so a hosted method can call its base. Main thread only.
    /// </summary>
    public sealed class Adapter : Window, ICrossBindingAdaptor
    {
        /// <summary>
        /// Null exactly when the window was built without a hosted object; the private helpers use
        /// it with a null-forgiving mark because a delegate from Begin implies that it is set.
        /// </summary>
        private readonly object? _instance;
        /// <summary>
        /// The delegates take the hosted object as their first argument, since the table is
        /// requested for its type and not for the instance. While this is null, Begin finds nothing
        /// and each forwarded member runs the toolkit's code.
        /// </summary>
        private readonly WindowOverrides? _overrides;
        /// <summary>
        /// One flag per member, addressed by WindowMember.Index, so each index must lie below
        /// All.Count. As a field initializer it runs before the Window constructor, so the array
        /// already exists if that constructor calls an overridden member.
        /// </summary>
        private readonly bool[] _running = new bool[WindowMember.All.Count];

        /// <summary>A plain toolkit window, hosting nothing.</summary>
        public Adapter()
        {
        }

        /// <summary>A window hosting <paramref name="instance"/> of <paramref name="appdomain"/>.</summary>
        public Adapter(ScriptAppDomain appdomain, object instance)
        {
            // Window's own constructor has already run here with _overrides still null, so an
            // overridden member called during it went to the toolkit and not to the hosted object.
            ArgumentNullException.ThrowIfNull(appdomain);
            ArgumentNullException.ThrowIfNull(instance);
            // Its base calls would reach the toolkit on the hot-fix window, not on this one.
            if (instance is Window)
                throw new ArgumentException(
                    $"{instance.GetType().FullName} is a toolkit window itself; show it directly instead of hosting it", nameof(instance));
            AppDomain = appdomain;
            _instance = instance;
            // Forwarding starts with this assignment, which is why _instance is set first: a
            // delegate found in the table is called with it at once.
            _overrides = WindowOverrides.For(instance.GetType());
        }

        /// <summary>The hosted hot-fix object, or null for a plain window.</summary>
        public object? ILInstance => _instance;

        /// <summary>The domain of the hosted object, or null for a plain window.</summary>
        public ScriptAppDomain? AppDomain { get; }

        /// <summary>
        /// The interface promises a non-null object, while the public property may give null. Code
        /// holding the window through the interface therefore gets an exception for a plain window
        /// and should use the public property to test for one.
        /// </summary>
        object ICrossBindingAdaptor.ILInstance =>
            _instance ?? throw new InvalidOperationException("This window adapter hosts no hot-fix object");

        ScriptAppDomain ICrossBindingAdaptor.AppDomain =>
            AppDomain ?? throw new InvalidOperationException("This window adapter hosts no hot-fix object");

        /// <inheritdoc />
        public override void LayoutModalWaitPane()
        {
            // The pattern of the members below: true means the hosted method has run in place of
            // the toolkit's, so base must not run as well; false means nothing was called.
            if (!Forward(WindowMember.LayoutModalWaitPane)) base.LayoutModalWaitPane();
        }

        /// <inheritdoc />
        public override void OnInit()
        {
            if (!Forward(WindowMember.OnInit)) base.OnInit();
        }

        /// <inheritdoc />
        public override void OnShown()
        {
            if (!Forward(WindowMember.OnShown)) base.OnShown();
        }

        /// <inheritdoc />
        public override void OnHide()
        {
            if (!Forward(WindowMember.OnHide)) base.OnHide();
        }

        /// <inheritdoc />
        public override void DoShowAnimation()
        {
            if (!Forward(WindowMember.DoShowAnimation)) base.DoShowAnimation();
        }

        /// <inheritdoc />
        public override void DoHideAnimation()
        {
            if (!Forward(WindowMember.DoHideAnimation)) base.DoHideAnimation();
        }

        /// <inheritdoc />
        public override void Dispose()
        {
            // A hosted Dispose replaces the toolkit's clean-up. That clean-up then runs only if
            // the hosted method calls Dispose on this window, which the raised flag sends to base.
            if (!Forward(WindowMember.Dispose)) base.Dispose();
        }

        /// <inheritdoc />
        public override void closeEventHandler(EventContext context)
        {
            if (!Forward(WindowMember.CloseEventHandler, context)) base.closeEventHandler(context);
        }

        /// <inheritdoc />
        public override GObject AddChildAt(GObject child, int index) =>
            Forward(WindowMember.AddChildAt, child, index, out GObject added) ? added : base.AddChildAt(child, index);

        /// <inheritdoc />
        public override GObject RemoveChildAt(int index, bool dispose = false) =>
            Forward(WindowMember.RemoveChildAt, index, dispose, out GObject removed) ? removed : base.RemoveChildAt(index, dispose);

        /// <inheritdoc />
        public override int GetFirstChildInView() =>
            Forward(WindowMember.GetFirstChildInView, out int first) ? first : base.GetFirstChildInView();

        /// <inheritdoc />
        public override void HandleSizeChanged()
        {
            if (!Forward(WindowMember.HandleSizeChanged)) base.HandleSizeChanged();
        }

        /// <inheritdoc />
        public override void HandleGrayedChanged()
        {
            if (!Forward(WindowMember.HandleGrayedChanged)) base.HandleGrayedChanged();
        }

        /// <inheritdoc />
        public override void HandleControllerChanged(Controller c)
        {
            if (!Forward(WindowMember.HandleControllerChanged, c)) base.HandleControllerChanged(c);
        }

        /// <inheritdoc />
        public override void UpdateBounds()
        {
            if (!Forward(WindowMember.UpdateBounds)) base.UpdateBounds();
        }

        /// <inheritdoc />
        public override void OnUpdate()
        {
            if (!Forward(WindowMember.OnUpdate)) base.OnUpdate();
        }

        /// <inheritdoc />
        public override void ConstructFromResource()
        {
            if (!Forward(WindowMember.ConstructFromResource)) base.ConstructFromResource();
        }

        /// <inheritdoc />
        public override void ConstructExtension(ByteBuffer buffer)
        {
            if (!Forward(WindowMember.ConstructExtension, buffer)) base.ConstructExtension(buffer);
        }

        /// <inheritdoc />
        public override void ConstructFromXML(XElement xml)
        {
            if (!Forward(WindowMember.ConstructFromXML, xml)) base.ConstructFromXML(xml);
        }

        /// <inheritdoc />
        public override void Setup_AfterAdd(ByteBuffer buffer, int beginPos)
        {
            if (!Forward(WindowMember.Setup_AfterAdd, buffer, beginPos)) base.Setup_AfterAdd(buffer, beginPos);
        }

        /// <inheritdoc />
        public override IFilter? filter
        {
            // Getter and setter are separate members with their own entries, so a class may
            // override just one of them. A hosted setter that reads the property on this window
            // still reaches the hosted getter.
            get => Forward(WindowMember.GetFilter, out IFilter? value) ? value : base.filter;
            set
            {
                if (!Forward(WindowMember.SetFilter, value)) base.filter = value;
            }
        }

        /// <inheritdoc />
        public override BlendMode blendMode
        {
            get => Forward(WindowMember.GetBlendMode, out BlendMode value) ? value : base.blendMode;
            set
            {
                // The argument's static type fixes T, here BlendMode. Delegate variance does not
                // cover value types, so the table's entry has to be exactly an Action of object
                // and BlendMode.
                if (!Forward(WindowMember.SetBlendMode, value)) base.blendMode = value;
            }
        }

        /// <inheritdoc />
        public override string? text
        {
            // The returned bool, not the value, decides: a hosted getter that returns null yields
            // null here, without falling back to base.text.
            get => Forward(WindowMember.GetText, out string? value) ? value : base.text;
            set
            {
                if (!Forward(WindowMember.SetText, value)) base.text = value;
            }
        }

        /// <inheritdoc />
        public override string? icon
        {
            get => Forward(WindowMember.GetIcon, out string? value) ? value : base.icon;
            set
            {
                if (!Forward(WindowMember.SetIcon, value)) base.icon = value;
            }
        }

        /// <inheritdoc />
        public override void HandlePositionChanged()
        {
            if (!Forward(WindowMember.HandlePositionChanged)) base.HandlePositionChanged();
        }

        /// <inheritdoc />
        public override void HandleScaleChanged()
        {
            if (!Forward(WindowMember.HandleScaleChanged)) base.HandleScaleChanged();
        }

        /// <inheritdoc />
        public override void HandleAlphaChanged()
        {
            if (!Forward(WindowMember.HandleAlphaChanged)) base.HandleAlphaChanged();
        }

        /// <inheritdoc />
        public override void Setup_BeforeAdd(ByteBuffer buffer, int beginPos)
        {
            if (!Forward(WindowMember.Setup_BeforeAdd, buffer, beginPos)) base.Setup_BeforeAdd(buffer, beginPos);
        }

        /// <summary>The hosted class's own text form when it declares one, else its full name; a plain window's
        /// default text without a hosted object.</summary>
        public override string ToString()
        {
            if (_instance is null)
                return base.ToString() ?? "";
            // A hosted object implies a table, hence the null-forgiving mark. The text form is
            // read from its own property of the table and does not pass through Begin or the
            // running flags.
            return _overrides!.TextForm is { } textForm ? textForm(_instance) : _instance.GetType().FullName ?? "";
        }

        private bool Forward(WindowMember member)
        {
            if (Begin(member) is not Action<object> call) return false;
            // The finally lowers the flag even when the hosted method throws; left up, it would
            // send later calls of this member to the toolkit. The exception itself goes on to the
            // caller, and base does not run.
            try { call(_instance!); }
            finally { _running[member.Index] = false; }
            return true;
        }

        private bool Forward<T>(WindowMember member, T argument)
        {
            if (Begin(member) is not Action<object, T> call) return false;
            try { call(_instance!, argument); }
            finally { _running[member.Index] = false; }
            return true;
        }

        private bool Forward<T1, T2>(WindowMember member, T1 first, T2 second)
        {
            if (Begin(member) is not Action<object, T1, T2> call) return false;
            try { call(_instance!, first, second); }
            finally { _running[member.Index] = false; }
            return true;
        }

        private bool Forward<TResult>(WindowMember member, out TResult result)
        {
            // The out value must be set before the early return. On false it is only a
            // placeholder, and the callers take the base result instead.
            result = default!;
            if (Begin(member) is not Func<object, TResult> call) return false;
            try { result = call(_instance!); }
            finally { _running[member.Index] = false; }
            return true;
        }

        private bool Forward<T1, T2, TResult>(WindowMember member, T1 first, T2 second, out TResult result)
        {
            result = default!;
            if (Begin(member) is not Func<object, T1, T2, TResult> call) return false;
            try { result = call(_instance!, first, second); }
            finally { _running[member.Index] = false; }
            return true;
        }

        // The hosted override to call, marked running; null when there is none or it is running (a base call).
        private Delegate? Begin(WindowMember member)
        {
            var call = _overrides?[member];
            // Example: OnShown arrives with its flag down, so the flag goes up and the hosted
            // OnShown runs. If that calls OnShown on this window, the flag is found up, null comes
            // back and base.OnShown runs. This nested call leaves before its own try block, so the
            // flag stays up until the outer call ends and the hosted method may call base
            // repeatedly. Other members keep forwarding meanwhile, as their flags are separate.
            if (call is null || _running[member.Index]) return null;
            _running[member.Index] = true;
            return call;
        }
    }
}
