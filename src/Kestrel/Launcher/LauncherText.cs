namespace Kestrel.Launcher;

/// <summary>
/// The ids of the launcher's texts in "Text/text_program_login", named after what each text says; look them up with
/// <see cref="LoginLanguage.GetText"/>. A name ending in "Format" is a format text whose arguments are told on it.
/// The table also holds ids 18, 19 and 26, which nothing in the launcher shows.
/// </summary>
public static class LauncherText
{
    /// <summary>"Notice": the title of most message boxes.</summary>
    public const int NoticeTitle = 1;

    /// <summary>No network connection; check the settings and try again.</summary>
    public const int NoNetwork = 2;

    /// <summary>"OK": a confirm button.</summary>
    public const int Ok = 3;

    /// <summary>"Cancel": a cancel button.</summary>
    public const int Cancel = 4;

    /// <summary>Download progress: {0} the size done, {1} the total size, {2} the speed.</summary>
    public const int DownloadingFormat = 5;

    /// <summary>Asks whether to clear all downloaded resources.</summary>
    public const int ClearResourcesQuestion = 6;

    /// <summary>"Clear": confirms clearing the downloaded resources.</summary>
    public const int Clear = 7;

    /// <summary>"Update": the title of the update's questions and errors.</summary>
    public const int UpdateTitle = 8;

    /// <summary>The downloaded resources are being cleared.</summary>
    public const int ClearingResources = 9;

    /// <summary>The download is being prepared.</summary>
    public const int PreparingDownload = 10;

    /// <summary>Asks whether to download on a mobile network: {0} the size to download.</summary>
    public const int MobileDownloadQuestionFormat = 11;

    /// <summary>"Download": confirms the download on a mobile network.</summary>
    public const int Download = 12;

    /// <summary>The server is being asked for updates.</summary>
    public const int CheckingForUpdates = 13;

    /// <summary>The network cannot be reached at the update check.</summary>
    public const int CannotReachNetwork = 14;

    /// <summary>"Retry": a confirm button that tries again.</summary>
    public const int Retry = 15;

    /// <summary>The server's version information could not be fetched; formatted with the error, which the built-in
    /// wording leaves out for the log: players get what to do, not the transport's message.</summary>
    public const int VersionInfoFailedFormat = 16;

    /// <summary>Reading the version information went wrong.</summary>
    public const int UpdateCheckFailed = 17;

    /// <summary>The downloaded resources are being packed into the data file.</summary>
    public const int AssemblingResources = 20;

    /// <summary>The update has finished.</summary>
    public const int UpdateComplete = 21;

    /// <summary>The version line: {0} the application version, {1} the resource version.</summary>
    public const int VersionLineFormat = 22;

    /// <summary>The game is being loaded.</summary>
    public const int LoadingGame = 23;

    /// <summary>The game's resources could not be loaded: {0} the error.</summary>
    public const int GameLoadFailedFormat = 24;

    /// <summary>Asks whether to forget the saved login: {0} the account name.</summary>
    public const int ClearLoginQuestionFormat = 25;

    /// <summary>"Start": the title of the start button.</summary>
    public const int StartButton = 27;

    /// <summary>"Clear data": the title of the clear-resources button.</summary>
    public const int ClearDataButton = 28;

    /// <summary>"Clear login": the title of the clear-account button.</summary>
    public const int ClearLoginButton = 29;

    /// <summary>"Not now": the second wording of a cancel button.</summary>
    public const int NotNow = 30;

    /// <summary>The channel SDK has not finished starting; try again in a moment.</summary>
    public const int SdkNotReady = 31;

    /// <summary>The server info could not be fetched.</summary>
    public const int ServerInfoMissing = 32;

    /// <summary>The application is too old and must be updated.</summary>
    public const int AppOutOfDate = 33;

    /// <summary>Not enough free storage for the update: {0} what it needs, {1} how much of that is missing.</summary>
    public const int NotEnoughSpaceFormat = 34;

    /// <summary>The game data is damaged; repair it by clearing the downloads and downloading them again?</summary>
    public const int GameDataDamaged = 35;

    /// <summary>"Repair": the confirm button of the damaged-data question.</summary>
    public const int Repair = 36;

    /// <summary>The downloaded resources have been cleared.</summary>
    public const int ResourcesCleared = 37;
}
