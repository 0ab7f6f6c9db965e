using Facets;

namespace Player.Demo;

/// <summary>The demo's modal window: it scales in with its "show" transition and closes with its button.</summary>
public sealed class FacetsDemoWindow : Window
{
    private const string PackageName = "Demo";

    public override void OnInit()
    {
        var pane = UIPackage.CreateObject(PackageName, "HelloWindow")!.asCom!;
        // The scale-in grows from the middle of the card.
        pane.SetPivot(0.5f, 0.5f);
        contentPane = pane;
        modal = true;
        pane.GetChild("closeBtn")!.onClick.Add(Hide);
    }

    public override void DoShowAnimation()
    {
        Center();
        contentPane!.GetTransition("show")!.Play(OnShown);
    }
}
