using Facets;

namespace Sdk.Relay;

/// <summary>A modal dialog of the channel package built from its own UI package; closing it disposes it. Main thread only.</summary>
internal abstract class RelayDialog : Window
{
    // Channel dialogs lie above everything the game shows.
    private const int DialogSortingOrder = 10000;

    protected RelayDialog(string componentName)
    {
        RelayDialogPackage.Ensure();
        contentPane = UIPackage.CreateObject(RelayDialogPackage.Name, componentName)?.asCom
            ?? throw new InvalidOperationException($"The Relay UI package has no component {componentName}.");
        modal = true;
        sortingOrder = DialogSortingOrder;
    }

    /// <summary>Hides and disposes the dialog; answers given later by its buttons are ignored.</summary>
    public void Close()
    {
        if (isDisposed) return;
        HideImmediately();
        Dispose();
    }

    public override void OnShown() => Center();

    /// <summary>Closes the dialog and runs <paramref name="answer"/> when the button is clicked.</summary>
    protected void Answer(string buttonName, Action answer) =>
        Child(buttonName).onClick.Add(() =>
        {
            if (isDisposed) return;
            Close();
            answer();
        });

    protected GObject Child(string name) =>
        contentPane!.GetChild(name) ?? throw new InvalidOperationException($"The Relay dialog has no child {name}.");
}
