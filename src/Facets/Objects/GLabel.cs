namespace Facets;

/// <summary>A component with a title (child "title") and an icon (child "icon"); either child may be missing.</summary>
public class GLabel : GComponent
{
    private GObject? titleObject;
    private GObject? iconObject;

    public string? title
    {
        get => titleObject?.text;
        set
        {
            if (titleObject is not null) titleObject.text = value;
        }
    }

    public override string? text { get => title; set => title = value; }

    public override string? icon
    {
        get => iconObject?.icon;
        set
        {
            if (iconObject is not null) iconObject.icon = value;
        }
    }

    public GTextField? GetTextField() => titleObject as GTextField ?? (titleObject as GLabel)?.GetTextField();

    public override void ConstructExtension(ByteBuffer buffer)
    {
        titleObject = GetChild("title");
        iconObject = GetChild("icon");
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
