using HotUpdateScripts.Game;
using HotUpdateScripts.Settings;
using HotUpdateScripts.UI;
using Kestrel;
using Kestrel.HotFix.Binding;
using Kestrel.Launcher.Windows;
using Kestrel.Services.Telemetry;

namespace HotUpdateScripts;

/// <summary>The sample game's entry: called once per start, after the scene's bound classes are created and active.</summary>
public static class Program
{
    /// <summary>Opens the game window.</summary>
    public static void RunGame()
    {
        Log.Print("The sample hot-fix game starts");
        // The async profile read comes back to the frame through the dispatcher, which lives on the main thread.
        Loom.Initialize();
        InsightManager.TrackData("sample_game_start");
        GameLanguage.Settle();
        if (LoginStage.Current is { } stage)
        {
            stage.AddSpinner();
            stage.CloneSpinner();
            stage.Score(1);
        }
        // The launcher's update window stays until the game takes the screen over.
        UIDownLoadWindow.Dispose();
        GameWindow.Open();
    }
}
