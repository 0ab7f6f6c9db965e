namespace Facets;

/// <summary>A component with a title (child "title") and an icon (child "icon"); either child may be missing.</summary>
public class GLabel : GComponent
{
    private GObject? _titleObject;
    private GObject? _iconObject;

    public string? title
    {
        get => _titleObject?.text;
        set
        {
            if (_titleObject is not null) _titleObject.text = value;
        }
    }

    public override string? text { get => title; set => title = value; }

    public override string? icon
    {
        get => _iconObject?.icon;
        set
        {
            if (_iconObject is not null) _iconObject.icon = value;
        }
    }

    public GTextField? GetTextField() => _titleObject as GTextField ?? (_titleObject as GLabel)?.GetTextField();

    public override void ConstructExtension(ByteBuffer buffer)
    {
        _titleObject = GetChild("title");
        _iconObject = GetChild("icon");
        ApplyProperties(PropertyBlock.Read(buffer, buffer.position));
    }

    /// <summary>An instance in a parent component may override the title, icon and title style of its item.</summary>
    public override void Setup_BeforeAdd(ByteBuffer buffer, int beginPos)
    {
        base.Setup_BeforeAdd(buffer, beginPos);
        ApplyProperties(PropertyBlock.Read(buffer, beginPos));
    }

    private protected virtual void ApplyProperties(PropertyBlock p)
    {
        if (p.GetString("title") is { } titleText) title = titleText;
        if (p.GetString("icon") is { } iconUrl) icon = iconUrl;
        if (GetTextField() is { } field)
        {
            field.color = p.GetColor("titleColor", field.color);
            field.fontSize = p.GetFloat("titleFontSize", field.fontSize);
        }
    }
}
