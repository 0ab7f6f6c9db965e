/*
 * Builds a fixed table of window member signatures while the type initialises, and WindowOverrides
 * uses it to look for overrides in a hosted class. Each static field creates one entry through
 * Void or Of, and the constructor appends that entry to a shared list and numbers it by its
 * position. WindowOverrides walks All in that order, searches the class by Name and Parameters,
 * checks the return type against Result, and stores one delegate or null per entry. Index later
 * picks the delegate out of that array, so list order and numbering must agree.
 */
using System.Xml.Linq;
using Facets;

namespace Kestrel.HotFix.Host.Adaptors;

/// <summary>
/// One member of the toolkit window that <see cref="WindowAdapter.Adapter"/> forwards: the name a hosted class
/// overrides it by (property accessors by their accessor names), its parameter types and its result type.
/// </summary>
internal sealed class WindowMember
{
    /// <summary>
    /// Must stay above the member fields: static initialisers run in textual order, and each of
    /// those fields adds itself to this list as it is built.
    /// </summary>
    private static readonly List<WindowMember> Members = [];

    public static readonly WindowMember LayoutModalWaitPane = Void(nameof(Window.LayoutModalWaitPane));
    public static readonly WindowMember OnInit = Void(nameof(Window.OnInit));
    public static readonly WindowMember OnShown = Void(nameof(Window.OnShown));
    public static readonly WindowMember OnHide = Void(nameof(Window.OnHide));
    public static readonly WindowMember DoShowAnimation = Void(nameof(Window.DoShowAnimation));
    public static readonly WindowMember DoHideAnimation = Void(nameof(Window.DoHideAnimation));
    public static readonly WindowMember Dispose = Void(nameof(Window.Dispose));
    public static readonly WindowMember CloseEventHandler = Void(nameof(Window.closeEventHandler), typeof(EventContext));
    /// <summary>
    /// In Of the first type is the result and the rest are parameters, so this entry takes a
    /// GObject and an int and returns a GObject.
    /// </summary>
    public static readonly WindowMember AddChildAt = Of(nameof(Window.AddChildAt), typeof(GObject), typeof(GObject), typeof(int));
    public static readonly WindowMember RemoveChildAt = Of(nameof(Window.RemoveChildAt), typeof(GObject), typeof(int), typeof(bool));
    public static readonly WindowMember GetFirstChildInView = Of(nameof(Window.GetFirstChildInView), typeof(int));
    public static readonly WindowMember HandleSizeChanged = Void(nameof(Window.HandleSizeChanged));
    public static readonly WindowMember HandleGrayedChanged = Void(nameof(Window.HandleGrayedChanged));
    public static readonly WindowMember HandleControllerChanged = Void(nameof(Window.HandleControllerChanged), typeof(Controller));
    public static readonly WindowMember UpdateBounds = Void(nameof(Window.UpdateBounds));
    public static readonly WindowMember OnUpdate = Void(nameof(Window.OnUpdate));
    public static readonly WindowMember ConstructFromResource = Void(nameof(Window.ConstructFromResource));
    public static readonly WindowMember ConstructExtension = Void(nameof(Window.ConstructExtension), typeof(ByteBuffer));
    public static readonly WindowMember ConstructFromXML = Void(nameof(Window.ConstructFromXML), typeof(XElement));
    public static readonly WindowMember Setup_AfterAdd = Void(nameof(Window.Setup_AfterAdd), typeof(ByteBuffer), typeof(int));
    /// <summary>
    /// Accessor names are written out because nameof yields only the property name, while the
    /// reflection lookup needs the accessor method's name.
    /// </summary>
    public static readonly WindowMember GetFilter = Of("get_filter", typeof(IFilter));
    public static readonly WindowMember SetFilter = Void("set_filter", typeof(IFilter));
    public static readonly WindowMember GetBlendMode = Of("get_blendMode", typeof(BlendMode));
    public static readonly WindowMember SetBlendMode = Void("set_blendMode", typeof(BlendMode));
    public static readonly WindowMember GetText = Of("get_text", typeof(string));
    public static readonly WindowMember SetText = Void("set_text", typeof(string));
    public static readonly WindowMember GetIcon = Of("get_icon", typeof(string));
    public static readonly WindowMember SetIcon = Void("set_icon", typeof(string));
    public static readonly WindowMember HandlePositionChanged = Void(nameof(Window.HandlePositionChanged));
    public static readonly WindowMember HandleScaleChanged = Void(nameof(Window.HandleScaleChanged));
    public static readonly WindowMember HandleAlphaChanged = Void(nameof(Window.HandleAlphaChanged));
    public static readonly WindowMember Setup_BeforeAdd = Void(nameof(Window.Setup_BeforeAdd), typeof(ByteBuffer), typeof(int));

    private WindowMember(string name, Type result, Type[] parameters)
    {
        // Read before the Add below, so it equals the entry's position: LayoutModalWaitPane gets
        // 0, OnInit gets 1.
        Index = Members.Count;
        Name = name;
        Result = result;
        Parameters = parameters;
        Members.Add(this);
    }

    /// <summary>Every forwarded member, by <see cref="Index"/>.</summary>
    public static IReadOnlyList<WindowMember> All => Members;

    /// <summary>The member's place in <see cref="All"/>.</summary>
    public int Index { get; }

    public string Name { get; }

    /// <summary>The result type; void for members without one.</summary>
    public Type Result { get; }

    /// <summary>
    /// Empty, not null, for a member without parameters, which makes the lookup ask for a
    /// parameterless method. The array is handed out uncopied, so callers must not change it.
    /// </summary>
    public Type[] Parameters { get; }

    /// <summary>
    /// With a void result, WindowOverrides accepts an override of any return type and discards what
    /// it returns.
    /// </summary>
    private static WindowMember Void(string name, params Type[] parameters) => new(name, typeof(void), parameters);

    private static WindowMember Of(string name, Type result, params Type[] parameters) => new(name, result, parameters);
}
