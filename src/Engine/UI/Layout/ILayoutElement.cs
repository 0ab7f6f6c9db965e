namespace Engine.UI;

/// <summary>Sizes a component asks of a layout group, in canvas units; a flexible weight above 0 takes a share of the space left over.</summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }
}
