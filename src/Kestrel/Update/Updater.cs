using System.Collections;
using System.Globalization;
using Engine;
using Kestrel.HotFix.Host;
using Kestrel.Launcher;
using Kestrel.Launcher.Windows;
using Kestrel.Services.Telemetry;
using Kestrel.Settings;

namespace Kestrel.Update;

/// <summary>
/// The resource update: copies the shipped version file, fetches the two server version files, picks the newer,
/// lists and downloads the changed bundles (asking first on a mobile network), optionally repacks them into the data
/// file, then loads the game scene. Pauses on focus and network loss. A component on the update object, with a
/// <see cref="Downloader"/> and a <see cref="NetworkMonitor"/>; main thread only.
/// </summary>
public sealed class Updater : EngineBehaviour, IUpdater, INetworkMonitorListener
{
    /// <summary>The update stage.</summary>
    public enum Step
    {
        Wait = 0,
        Copy = 1,
        Coping = 2,
        Versions = 3,
        Prepared = 4,
        Download = 5,
        LoadScene = 6,
    }

    private const string TempVersionFile = "ver.tmp";
    private const string ServerVersionFile1 = "ver1";
    private const string ServerVersionFile2 = "ver2";
    private const string AnnounceSuffix = "_Announce.txt";

    /// <summary>What <see cref="Versions.LoadVersion"/> answers for a missing or unreadable version file.</summary>
    private const int NoVersion = -1;

    // Targets of CopyVerFileFromBlackBox: the version file in force, or the copy of the shipped one.
    private const int IntoVersionFile = 0;
    private const int IntoShippedCopy = 1;


    /// <summary>The asset search paths of the game's content, in the order they are added.</summary>
    internal static readonly string[] SearchPaths =
    [
        "Assets/HotUpdateResources/Controller", "Assets/HotUpdateResources/Dll", "Assets/HotUpdateResources/Material",
        "Assets/HotUpdateResources/Other", "Assets/HotUpdateResources/Template", "Assets/HotUpdateResources/Scene",
        "Assets/HotUpdateResources/ScriptableObject", "Assets/HotUpdateResources/TextAsset", "Assets/HotUpdateResources/UI",
        "Assets/HotUpdateResources/Audio", "Assets/HotUpdateResources/Config", "Assets/HotUpdateResources/Facets",
        "Assets/HotUpdateResources/FacetsRig", "Assets/HotUpdateResources/Texture",
    ];

    private Step _step = Step.Wait;

    /// <summary>Base address of the content server; a "/" is appended when missing. Empty: the build's setting.</summary>
    public string baseURL = "";

    /// <summary>Scene loaded when the update is done, found through the asset search paths.</summary>
    public string gameScene = "Login.engine";

    /// <summary>Scene setting; not used by the update flow.</summary>
    public bool development;

    /// <summary>Packs the downloaded bundles into the data file after the download (or when the build's setting says so).</summary>
    public bool enableVFS;

    public IUpdater? listener;

    private Downloader _downloader = null!;
    private NetworkMonitor _monitor = null!;
    private string _platform = "";
    private string _savePath = "";
    private List<VFile> _versions = [];
    private string _announce = "";
    private bool _popMessage;
    private Coroutine? _checking;

    /// <summary>Error of the last copy of the shipped version file.</summary>
    public string? copyVerError;

    public Step step => _step;

    public void OnStart() => listener?.OnStart();

    public void OnMessage(string msg) => listener?.OnMessage(msg);

    public void OnProgress(float progress) => listener?.OnProgress(progress);

    public void OnVersion(string ver) => listener?.OnVersion(ver);

    /// <summary>Reports a wipe to the listener; the updater's own public <c>OnClear()</c> does the wiping.</summary>
    void IUpdater.OnClear() => listener?.OnClear();

    /// <summary>Starts (or restarts) the check from the stage reached.</summary>
    public void StartUpdate()
    {
        OnStart();
        if (_checking is not null) StopCoroutine(_checking);
        _checking = StartCoroutine(Checking());
    }

    /// <summary>Asks, then wipes all downloaded content.</summary>
    public void Clear()
    {
        var box = MessageBox.Show(Text(LauncherText.NoticeTitle), Text(LauncherText.ClearResourcesQuestion), Text(LauncherText.Clear), Text(LauncherText.Cancel));
        box.onComplete = choice =>
        {
            if (choice == MessageBox.EventId.Ok) OnClear();
        };
    }

    /// <summary>Wipes all downloaded content and returns to the first stage.</summary>
    public void OnClear()
    {
        OnMessage(Text(LauncherText.ClearingResources));
        OnProgress(0);
        _versions.Clear();
        _downloader.Clear();
        _step = Step.Wait;
        _popMessage = false;
        Assets.Clear();
        listener?.OnClear();
        if (Directory.Exists(_savePath)) Directory.Delete(_savePath, recursive: true);
        FileHashDic.Clear();
        // Without it "clearing" would stay up: the wipe ends within this call.
        OnMessage(Text(LauncherText.ResourcesCleared));
    }

    public void Quit() => Application.Quit();

    public void OnReachablityChanged(NetworkReachability reachability)
    {
        if (!Interruptible()) return;
        if (_step == Step.Download) _downloader.Stop();
        if (reachability != NetworkReachability.NotReachable)
        {
            Resume();
            MessageBox.CloseAll();
            return;
        }
        Ask(Text(LauncherText.NoticeTitle), Text(LauncherText.NoNetwork), Text(LauncherText.Ok), Text(LauncherText.Cancel), ResumeOrQuit);
    }

    private void Start()
    {
        if (baseURL.Length == 0) baseURL = BuildSettings.Current.ContentServerAddress;
        enableVFS |= BuildSettings.Current.EnableVfs;
        if (!baseURL.EndsWith('/')) baseURL += "/";
        // Version files and bundles (the hot-fix code among them) come only from the content server over https; the
        // requests refuse plain http outside development anyway, this says why at once.
        if (WebRequest.AllowPlainHttp == PlainHttpPolicy.Never && !baseURL.StartsWith(Uri.UriSchemeHttps + "://", StringComparison.OrdinalIgnoreCase))
            EngineLog.LogError($"The content server address '{baseURL}' is not https; outside development the update cannot use it (build.contentServerAddress).");
        _downloader = GetComponent<Downloader>() ?? throw new InvalidOperationException("The updater needs a Downloader on its object.");
        _downloader.onUpdate = OnUpdate;
        _downloader.onFinished = OnComplete;
        _monitor = GetComponent<NetworkMonitor>() ?? throw new InvalidOperationException("The updater needs a NetworkMonitor on its object.");
        _monitor.listener = this;
        _savePath = string.Format(CultureInfo.InvariantCulture, "{0}/DLC/", Application.PersistentDataPath);
        _platform = GetPlatformForAssetBundles();
        _step = Step.Wait;
        Assets.updatePath = _savePath;
    }

    private void OnApplicationFocus(bool hasFocus)
    {
        if (!Interruptible()) return;
        if (hasFocus)
        {
            MessageBox.CloseAll();
            Resume();
        }
        else if (_step == Step.Download)
        {
            _downloader.Stop();
        }
    }

    private bool Interruptible() => _step is >= Step.Copy and <= Step.Download && !_popMessage && _downloader is not null;

    private void Resume()
    {
        if (_step == Step.Download) _downloader.Restart();
        else StartUpdate();
    }

    private void ResumeOrQuit(bool resume)
    {
        if (resume) Resume();
        else Quit();
    }

    private void RetryOrQuit(bool retry)
    {
        if (retry) StartUpdate();
        else Quit();
    }

    private void DownloadOrQuit(bool download)
    {
        if (download) BeginDownload();
        else Quit();
    }

    // The updater's own questions. While one is open, _popMessage keeps the focus and network handlers from
    // interfering. Asked from a handler, the answer is acted on as soon as the player gives it; asked from a routine,
    // the routine waits until the box has closed and then acts (a box closed without an answer reads as cancel).

    /// <summary>Asks from outside a routine; <paramref name="answered"/> gets true for confirm.</summary>
    private void Ask(string title, string content, string ok, string no, Action<bool> answered)
    {
        _popMessage = true;
        var box = MessageBox.Show(title, content, ok, no);
        box.onComplete = choice =>
        {
            _popMessage = false;
            answered(choice == MessageBox.EventId.Ok);
        };
    }

    /// <summary>Asks and waits until the box has closed; <paramref name="answered"/> then gets true for confirm.</summary>
    private IEnumerator AskAndWait(string title, string content, string ok, string no, Action<bool> answered)
    {
        var box = MessageBox.Show(title, content, ok, no);
        _popMessage = true;
        yield return box;
        _popMessage = false;
        answered(box.isOk);
    }

    private IEnumerator Checking()
    {
        Directory.CreateDirectory(_savePath);
        if (_step is Step.Wait or Step.Copy)
        {
            _step = Step.Copy;
            yield return RequestCopy();
        }
        if (_step == Step.Coping)
        {
            try
            {
                Versions.LoadVersions(_savePath + TempVersionFile, update: false);
            }
            catch (Exception exception) when (exception is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                // A shipped version file that cannot be read vouches for nothing: the server's list decides alone.
                EngineLog.LogError($"The shipped version file is unreadable, so no shipped file counts as current: {exception.Message}");
            }
            _step = Step.Versions;
        }
        if (_step == Step.Versions) yield return RequestVersions();
        if (_step != Step.Prepared) yield break;

        OnMessage(Text(LauncherText.PreparingDownload));
        if (_downloader.size <= 0)
        {
            OnComplete();
            yield break;
        }
        if (MissingSpace() is var (needed, missing))
        {
            // Asked before anything is fetched, rather than failing half-way; a retry checks again.
            var shortage = string.Format(CultureInfo.InvariantCulture, Text(LauncherText.NotEnoughSpaceFormat), Downloader.GetDisplaySize(needed), Downloader.GetDisplaySize(missing));
            yield return AskRetryOrQuit(shortage);
            yield break;
        }
        if (Application.InternetReachability != NetworkReachability.ReachableViaCarrierDataNetwork)
        {
            BeginDownload();
            yield break;
        }
        var question = string.Format(CultureInfo.InvariantCulture, Text(LauncherText.MobileDownloadQuestionFormat), Downloader.GetDisplaySize(_downloader.size));
        yield return AskAndWait(Text(LauncherText.UpdateTitle), question, Text(LauncherText.Download), Text(LauncherText.Cancel), DownloadOrQuit);
    }

    /// <summary>
    /// The bytes the update needs on the download folder's drive (what is still to fetch, and with the data file on
    /// as much again as the data file holds, which its rebuild may unpack beside it) and how many of them are not free;
    /// null when they fit, or when the drive cannot tell.
    /// </summary>
    private (long Needed, long Missing)? MissingSpace()
    {
        var dataFile = new FileInfo(_savePath + Versions.Dataname);
        var needed = _downloader.size + (enableVFS && dataFile.Exists ? dataFile.Length : 0);
        long free;
        try
        {
            free = new DriveInfo(_savePath).AvailableFreeSpace;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.LogWarning($"The free space of {_savePath} is unknown ({exception.Message}); the download goes ahead.");
            return null;
        }
        return needed > free ? (needed, needed - free) : null;
    }

    private void BeginDownload()
    {
        InsightManager.inst.TrackDownLoad();
        _downloader.StartDownload();
        _step = Step.Download;
    }

    private IEnumerator RequestCopy()
    {
        var version = Versions.LoadVersion(_savePath + Versions.Filename);
        if (version == NoVersion)
        {
            yield return CopyVerFileFromBlackBox(IntoVersionFile);
            CopyVersionToTemp();
        }
        else
        {
            yield return CopyVerFileFromBlackBox(IntoShippedCopy);
            var shipped = string.IsNullOrEmpty(copyVerError) ? Versions.LoadVersion(_savePath + TempVersionFile) : NoVersion;
            if (shipped >= version)
            {
                EngineLog.LogWarning("本地流目录版本高于或等于网络目录版本");
                Directory.Delete(_savePath, recursive: true);
                Directory.CreateDirectory(_savePath);
                yield return CopyVerFileFromBlackBox(IntoVersionFile);
                CopyVersionToTemp();
            }
        }
        _step = string.IsNullOrEmpty(copyVerError) ? Step.Coping : Step.Versions;
    }

    private void CopyVersionToTemp()
    {
        if (File.Exists(_savePath + Versions.Filename)) File.Copy(_savePath + Versions.Filename, _savePath + TempVersionFile, overwrite: true);
    }

    private IEnumerator CopyVerFileFromBlackBox(int tem)
    {
        var target = _savePath + (tem == IntoVersionFile ? Versions.Filename : TempVersionFile);
        using var request = new WebRequest(GetBasePath() + Versions.Filename, "GET", new DownloadHandlerFile(target));
        yield return request.SendWebRequest();
        copyVerError = request.Error;
    }

    private IEnumerator RequestVersions()
    {
        InsightManager.inst.TrackVersionCheck();
        OnMessage(Text(LauncherText.CheckingForUpdates));
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            yield return AskRetryOrQuit(Text(LauncherText.CannotReachNetwork));
            yield break;
        }
        File.Delete(_savePath + ServerVersionFile1);
        File.Delete(_savePath + ServerVersionFile2);
        string? error1 = null, error2 = null;
        yield return FetchVersionFile(GetDownloadURL(Versions.Filename), _savePath + ServerVersionFile1, e => error1 = e);
        yield return FetchVersionFile(GetDownloadURL2(Versions.Filename), _savePath + ServerVersionFile2, e => error2 = e);
        if (!string.IsNullOrEmpty(error1) && !string.IsNullOrEmpty(error2))
        {
            EngineLog.LogWarning($"The version files could not be fetched: {error1} / {error2}");
            yield return GetAnnounce();
            var content = _announce.Length > 0 ? _announce : string.Format(CultureInfo.InvariantCulture, Text(LauncherText.VersionInfoFailedFormat), error1);
            yield return AskRetryOrQuit(content);
            yield break;
        }
        try
        {
            var first = string.IsNullOrEmpty(error1) ? Versions.LoadVersion(_savePath + ServerVersionFile1) : NoVersion;
            var second = string.IsNullOrEmpty(error2) ? Versions.LoadVersion(_savePath + ServerVersionFile2) : NoVersion;
            var shipped = Versions.LoadVersion(_savePath + TempVersionFile);
            if (shipped > first && shipped > second)
            {
                OnComplete();
                yield break;
            }
            var pathType = first < second ? ServerFolder.Second : ServerFolder.First;
            SetVerFile(pathType);
            _versions = Versions.LoadVersions(_savePath + Versions.Filename, update: true);
            if (_versions.Count == 0)
            {
                OnComplete();
                yield break;
            }
            PrepareDownloads(pathType);
            _step = Step.Prepared;
        }
        catch (Exception exception) when (exception is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            EngineLog.LogException(exception);
            Ask(Text(LauncherText.NoticeTitle), Text(LauncherText.UpdateCheckFailed), Text(LauncherText.Retry), Text(LauncherText.Cancel), RetryOrQuit);
        }
    }

    private IEnumerator AskRetryOrQuit(string content) =>
        AskAndWait(Text(LauncherText.UpdateTitle), content, Text(LauncherText.Retry), Text(LauncherText.Cancel), RetryOrQuit);

    private static IEnumerator Fetch(string url, string target, Action<string?> done)
    {
        using var request = new WebRequest(url, "GET", new DownloadHandlerFile(target));
        yield return request.SendWebRequest();
        done(request.Error);
    }

    /// <summary>
    /// Fetches a server's version file. Outside development it counts only with a signature by the build's key beside
    /// it, checked before any name, length or hash in it is read: a file without one, or that does not match it, is
    /// removed and fails like a download that failed.
    /// </summary>
    private static IEnumerator FetchVersionFile(string url, string target, Action<string?> done)
    {
        string? error = null;
        yield return Fetch(url, target, e => error = e);
        if (string.IsNullOrEmpty(error) && !Application.IsDevelopmentBuild)
        {
            var signature = target + VersionFileSignature.Suffix;
            string? signatureError = null;
            yield return Fetch(url + VersionFileSignature.Suffix, signature, e => signatureError = e);
            error = string.IsNullOrEmpty(signatureError)
                ? VersionFileSignature.Check(target, signature, BuildSettings.Current.HotFixPublicKey, url)
                : $"The version file {url} has no signature ({signatureError}).";
            File.Delete(signature);
            if (error is not null)
            {
                EngineLog.LogError(error);
                File.Delete(target);
            }
        }
        done(error);
    }

    private IEnumerator GetAnnounce()
    {
        var name = _platform + AnnounceSuffix;
        var file = _savePath + name;
        string? error = null;
        yield return Fetch(GetCommonDownloadURL(name), file, e => error = e);
        _announce = string.IsNullOrEmpty(error) && File.Exists(file) ? File.ReadAllText(file) : "";
    }

    /// <summary>Makes the chosen server version file the one in force.</summary>
    private void SetVerFile(ServerFolder pathType)
    {
        var chosen = _savePath + (pathType == ServerFolder.Second ? ServerVersionFile2 : ServerVersionFile1);
        var other = _savePath + (pathType == ServerFolder.Second ? ServerVersionFile1 : ServerVersionFile2);
        File.Delete(_savePath + Versions.Filename);
        File.Delete(other);
        File.Move(chosen, _savePath + Versions.Filename);
    }

    private void PrepareDownloads(ServerFolder pathType)
    {
        FileHashDic.Init();
        for (var i = 1; i < _versions.Count; i++)
        {
            var entry = _versions[i];
            if (Versions.IsNew(_savePath + entry.name, entry.len, entry.hash))
            {
                var url = pathType == ServerFolder.Second ? GetDownloadURL2(entry.name) : GetDownloadURL(entry.name);
                _downloader.AddDownload(url, entry.name, _savePath + entry.name, entry.hash, entry.len);
            }
            else
            {
                FileHashDic.Update(entry.name, entry.hash, false);
            }
        }
        FileHashDic.Save();
    }

    private void OnUpdate(long progress, long size, float speed)
    {
        OnMessage(string.Format(CultureInfo.InvariantCulture, Text(LauncherText.DownloadingFormat), Downloader.GetDisplaySize(progress), Downloader.GetDisplaySize(size), Downloader.GetDisplaySpeed(speed)));
        OnProgress(size <= 0 ? 1f : (float)progress / size);
    }

    private void OnComplete()
    {
        _step = Step.LoadScene;
        if (enableVFS && !AssembleDataFile()) return;
        OnProgress(1);
        OnMessage(Text(LauncherText.UpdateComplete));
        var version = Versions.LoadVersion(_savePath + Versions.Filename);
        if (version > 0) OnVersion(string.Format(CultureInfo.InvariantCulture, Text(LauncherText.VersionLineFormat), Application.Version, version));
        StartCoroutine(LoadGameScene());
    }

    /// <summary>
    /// Repacks the data file with this update's downloads and opens it; false, with the player offered a repair,
    /// when the data file on disk is damaged.
    /// </summary>
    private bool AssembleDataFile()
    {
        var dataFile = _savePath + Versions.Dataname;
        try
        {
            if (_downloader.downloads.Count > 0 && File.Exists(dataFile))
            {
                OnMessage(Text(LauncherText.AssemblingResources));
                var newFiles = _downloader.downloads.Select(d => new VFile { name = d.name, hash = d.hash, len = d.len, offset = -1 }).ToList();
                if (newFiles[0].name != Versions.Dataname) Versions.UpdateDisk(dataFile, newFiles);
            }
            Versions.LoadDisk(dataFile);
            return true;
        }
        catch (Exception exception) when (exception is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            EngineLog.LogError($"The data file {dataFile} is damaged: {exception.Message}");
            DamagedDataPrompt.Show();
            return false;
        }
    }

    private IEnumerator LoadGameScene()
    {
        OnMessage(Text(LauncherText.LoadingGame));
        var init = Assets.Initialize();
        yield return init;
        if (!string.IsNullOrEmpty(init.error))
        {
            init.Release();
            // Launcher texts 3 and 4 are "确定" and "取消" in Chinese, and English in an English run.
            yield return AskAndWait(Text(LauncherText.UpdateTitle), GameLoadFailure(init.error), Text(LauncherText.Ok), Text(LauncherText.Cancel), _ => Quit());
            yield break;
        }
        foreach (var path in SearchPaths) Assets.AddSearchPath(path);
        init.Release();
        OnProgress(0);
        OnMessage("Loading...");
        var scene = Assets.LoadSceneAsync(gameScene, additive: false);
        if (scene is null) yield break;
        scene.completed += _ => OnGameSceneLoaded();
        while (!scene.isDone)
        {
            OnProgress(scene.progress);
            yield return null;
        }
    }

    private void OnGameSceneLoaded()
    {
        OnProgress(1);
        EngineLog.Log("Game scene loaded: " + gameScene);
        // Without its code the game cannot start: the player is told so rather than left on this window.
        // The launcher scene is gone by now, so the box acts on the answer itself.
        if (HotFixHandOff.Run(gameScene)) Ask(Text(LauncherText.UpdateTitle), GameLoadFailure(InitKestrel.BytesAsset), Text(LauncherText.Ok), Text(LauncherText.Cancel), _ => Quit());
    }

    private string GameLoadFailure(string what) =>
        string.Format(CultureInfo.InvariantCulture, Text(LauncherText.GameLoadFailedFormat), what);

    private string GetDownloadURL(string name) => string.Format(CultureInfo.InvariantCulture, "{0}{1}/{2}", baseURL, _platform, name);

    private string GetDownloadURL2(string name) => string.Format(CultureInfo.InvariantCulture, "{0}{1}/{2}", baseURL, _platform + "2", name);

    private string GetCommonDownloadURL(string name) => string.Format(CultureInfo.InvariantCulture, "{0}{1}", baseURL, name);

    /// <summary>The platform folder name of the bundles; the desktop ones are "Linux", "Windows" and "OSX".</summary>
    public static string GetPlatformForAssetBundles() => Application.PlatformName;

    /// <summary>The address of the streaming-assets folder, ending in "/".</summary>
    public static string GetBasePath() => Application.Platform switch
    {
        RuntimePlatform.Android => Application.StreamingAssetsPath + "/",
        RuntimePlatform.WindowsPlayer => "file:///" + Application.StreamingAssetsPath.Replace('\\', '/') + "/",
        _ => "file://" + Application.StreamingAssetsPath + "/",
    };

    private static string Text(int id) => LoginLanguage.GetText(id);
}
