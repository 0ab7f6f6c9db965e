using Engine.EventSystems;

namespace Engine.UI;

/// <summary>
/// A selectable that raises <see cref="OnClick"/> when the left button is pressed and released over it, or when
/// Enter submits it while selected; never while it cannot be interacted with. Scenes wire the click as persistent
/// listeners: <c>"onClick": { "persistentCalls": [ { "target": { "$ref": 3 }, "component": "Shop", "method": "Buy" } ] }</c>.
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    // Scenes set this field by name.
#pragma warning disable IDE1006
    [SerializeField] private EngineEvent onClick = new();
#pragma warning restore IDE1006

    public EngineEvent OnClick
    {
        get => onClick;
        set => onClick = value ?? throw new ArgumentNullException(nameof(value));
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left) Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();

    protected override (string Field, string Problem)? FindProblem() => base.FindProblem() ?? EventProblem(onClick, "onClick");

    private void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
