namespace Engine.UI;

/// <summary>The engine UI's text component: the string it shows.</summary>
public class Text : Component
{
    /// <summary>The string the component shows.</summary>
    public string Content { get; set; } = "";
}
