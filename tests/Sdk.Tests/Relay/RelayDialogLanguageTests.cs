/*
 * Builds the exit dialog under two UI branches and compares its caption and button titles with the
 * Chinese and the English texts.
 */
using Facets;
using Sdk.Relay;

namespace Sdk.Tests.Relay;

/// <summary>The channel's dialogs speak the language of the UI branch the launcher picked from the system language.</summary>
public sealed class RelayDialogLanguageTests
{
    [Theory]
    [InlineData("", "要退出游戏吗？", "退出", "继续游戏")]
    [InlineData("en", "Leave the game?", "Exit", "Continue")]
    public void The_exit_dialog_follows_the_ui_branch(string branch, string caption, string exit, string stay)
    {
        using var bed = new RelayBed();
        // The branch is static: it is set before the dialog is built and reset in the finally
        // block, so later tests do not get English texts.
        UIPackage.branch = branch;
        try
        {
            var dialog = new RelayExitDialog(() => { });
            var pane = dialog.contentPane!;

            Assert.Equal((caption, exit, stay), (pane.GetChild("caption")!.text, pane.GetChild("exitBtn")!.asButton!.title, pane.GetChild("continueBtn")!.asButton!.title));
            dialog.Close();
        }
        finally
        {
            UIPackage.branch = "";
        }
    }
}
