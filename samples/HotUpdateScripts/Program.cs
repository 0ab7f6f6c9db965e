using HotUpdateScripts.Game;
using HotUpdateScripts.UI;
using Kestrel;
using Kestrel.Services.Telemetry;

namespace HotUpdateScripts;

/// <summary>The sample game's entry: called once per start, after the scene's bound classes are created and active.</summary>
public static class Program
{
    /// <summary>Opens the game window.</summary>
    public static void RunGame()
    {
        Log.Print("The sample hot-fix game starts");
        InsightManager.TrackData("sample_game_start");
        if (LoginStage.Current is { } stage)
        {
            stage.AddSpinner();
            stage.CloneSpinner();
            stage.Score(1);
        }
        GameWindow.Open();
    }
}
