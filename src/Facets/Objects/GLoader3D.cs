using System.Numerics;
using Engine;
using Facets.Skeleton;

namespace Facets;

/// <summary>
/// Hosts a skeletal character (<see cref="spineAnimation"/>) from a package's skeleton item (<see cref="url"/>) or from
/// data set in code (<see cref="SetSpine(SkeletonData)"/>). It moves on only in frames after it was drawn, in scaled
/// game time unless <see cref="ignoreEngineTimeScale"/>, so a hidden character costs nothing. The skeleton's origin
/// sits at <see cref="origin"/> in the loader; the character follows the loader's position, scale, rotation and alpha.
/// </summary>
public sealed class GLoader3D : GObject
{
    private string? _url;
    private string _animationName = "";
    private bool _loop;
    private Vector2? _origin;

    /// <summary>The address ("ui://package/item") of the skeleton shown; setting it loads the character (unknown addresses show nothing).</summary>
    public string? url
    {
        get => _url;
        set
        {
            if (_url == value) return;
            _url = value;
            var item = string.IsNullOrEmpty(value) ? null : UIPackage.GetItemByURL(value);
            if (item is not null && item.type != PackageItemType.Skeleton)
            {
                throw new PackageFormatException($"{item.owner.fileName}: \"{value}\" is a {item.type}, not a skeleton, so a 3D loader cannot show it.");
            }
            if (item is null) ClearContent();
            else Host(item.LoadSkeleton());
        }
    }

    public override string? icon { get => url; set => url = value; }

    /// <summary>The character shown, or null; its <see cref="SkeletonAnimation.State"/> is where animations are set and queued.</summary>
    public SkeletonAnimation? spineAnimation { get; private set; }

    /// <summary>
    /// The animation played on track 0 with <see cref="loop"/>; setting it (or <see cref="loop"/>) starts it again.
    /// A name the skeleton lacks, or empty, clears track 0 and leaves the setup pose.
    /// </summary>
    public string animationName
    {
        get => _animationName;
        set
        {
            _animationName = value ?? "";
            PlayAnimation();
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            PlayAnimation();
        }
    }

    /// <summary>Runs the character in unscaled real time, so it keeps moving while the engine's time scale is 0.</summary>
    public bool ignoreEngineTimeScale { get; set; }

    /// <summary>Where the skeleton's origin lies in the loader, in its pixels; by default the middle of its bottom edge.</summary>
    public Vector2 origin
    {
        get => _origin ?? new Vector2(width / 2, height);
        set => _origin = value;
    }

    /// <summary>Multiplies every colour of the character.</summary>
    public Color color { get; set; } = Color.White;

    /// <summary>Shows a character made from <paramref name="data"/> (which may be shared), playing <see cref="animationName"/> if it has it.</summary>
    public void SetSpine(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _url = null;
        Host(data);
    }

    /// <summary>As <see cref="SetSpine(SkeletonData)"/>, with the skeleton's origin at <paramref name="originInLoader"/>.</summary>
    public void SetSpine(SkeletonData data, Vector2 originInLoader)
    {
        origin = originInLoader;
        SetSpine(data);
    }

    /// <summary>Removes the character.</summary>
    public void ClearContent() => spineAnimation = null;

    public override void Setup_BeforeAdd(ByteBuffer buffer, int beginPos)
    {
        base.Setup_BeforeAdd(buffer, beginPos);
        var p = PropertyBlock.Read(buffer, beginPos);
        _loop = p.GetBool("loop", _loop);
        _animationName = p.GetString("animation", _animationName);
        if (p.Has("origin")) origin = p.GetVector2("origin", origin);
        color = p.GetColor("color", color);
        ignoreEngineTimeScale = p.GetBool("ignoreTimeScale", ignoreEngineTimeScale);
        if (p.GetString("url") is { } address)
        {
            if (UIPackage.GetItemByURL(address) is null) throw new PackageFormatException($"{p.Source}: url \"{address}\" names no skeleton item.");
            url = address;
        }
    }

    /// <summary>Moves the character on by one frame; the stage calls it for loaders drawn since its last update.</summary>
    internal void Advance(float scaledSeconds, float unscaledSeconds)
    {
        if (isDisposed) return;
        spineAnimation?.Update(ignoreEngineTimeScale ? unscaledSeconds : scaledSeconds);
    }

    private protected override void DrawContent(DrawContext context)
    {
        if (spineAnimation is null) return;
        Stage.inst.NoteDrawn(this);
        var skeletonToScreen = Matrix3x2.CreateTranslation(origin) * context.Matrix;
        spineAnimation.Draw(context.Backend, skeletonToScreen, context.Tint(color));
    }

    private void Host(SkeletonData data)
    {
        spineAnimation = new SkeletonAnimation(data);
        PlayAnimation();
    }

    private void PlayAnimation()
    {
        if (spineAnimation is not { } character) return;
        if (character.Data.FindAnimation(_animationName) is { } animation) character.State.SetAnimation(0, animation, _loop);
        else character.State.ClearTrack(0);
        // Pose at once, so the first frame drawn already shows the animation's start rather than the setup pose.
        character.State.Apply(character.Skeleton);
    }
}
