/*
 * Takes the parsed command line and settings through one player session on the calling thread. Run
 * checks the options, fills in the engine's static state, starts the development servers in
 * development mode, then opens a window and hands it to RunFrames, which returns on a quit request
 * or at the frame limit. Nested finally blocks undo this in reverse: window, servers, log sinks.
 * The set-up order matters, because later steps read static values that earlier ones set.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Engine;
using Kestrel.Settings;
using Player.Development;
using Player.Settings;

namespace Player;

/// <summary>Opens the window (or a headless stand-in), runs built-in scene 0 frame by frame and shuts the engine down.</summary>
internal sealed class PlayerHost
{
    private readonly CommandLine _commandLine;
    private readonly PlayerSettings _settings;

    public PlayerHost(CommandLine commandLine, PlayerSettings settings)
    {
        _commandLine = commandLine;
        _settings = settings;
    }

    public void Run()
    {
        // Refused before anything is opened or written; Program turns the ArgumentException into
        // the BadOptions exit code.
        if (!_settings.DevelopmentMode && (_commandLine.ReportTouchables || _commandLine.GalleryFolder is not null))
            throw new ArgumentException($"--report-touchables and --gallery need \"developmentMode\": true in {_commandLine.SettingsFile}.");
        if (!_commandLine.Headless && DisplayCheck.FindProblem() is { } problem)
        {
            throw new StartFailure(
                $"{problem} The player draws in a window: run it on a desktop, under Xvfb (xvfb-run -s \"-screen 0 1920x1080x24\" "
                + "dotnet run --project src/Player), or without a window with --headless.",
                StartFailure.NoDisplay);
        }
        if (_commandLine.Language is { } language)
        {
            // The default reaches threads whose culture is not set explicitly, the next line this
            // thread; CurrentCulture, and with it number and date formats, stays as it was.
            CultureInfo.DefaultThreadCurrentUICulture = language;
            CultureInfo.CurrentUICulture = language;
        }
        Application.Initialize(new ApplicationOptions
        {
            ProductName = _settings.Window.Title,
            CompanyName = PlayerSettings.CompanyName,
            PersistentDataPath = _settings.PersistentDataPath,
            StreamingAssetsPath = _settings.StreamingAssetsPath,
            InternetReachability = _settings.InternetReachability,
            // The chosen language is the device's: the launcher's texts and the game's table both follow it.
            SystemLanguage = _commandLine.Language is null ? _settings.SystemLanguage : null,
            IsDevelopmentBuild = _settings.DevelopmentMode,
        });
        Application.TargetFrameRate = _settings.TargetFrameRate;
        DataFolderCheck.Ensure(Application.PersistentDataPath, _commandLine.SettingsFile);
        // Must precede the server start: SampleContent.Prepare reads the assembly key from here
        // and its folders from Application.
        BuildSettings.Current = _settings.Build;
        WebRequest.AllowPlainHttp = _settings.DevelopmentMode ? PlainHttpPolicy.LoopbackOnly : PlainHttpPolicy.Never;
        EngineLog.UseDefaultSinks();
        EmbeddedServers? servers = null;
        try
        {
            // Blocks until the start has finished, before any frame runs. GetResult rethrows the
            // original exception, where Wait would wrap it in an AggregateException that Program
            // does not catch.
            if (_settings.DevelopmentMode)
                servers = EmbeddedServers.StartAsync(_settings.Build, _settings.SampleContentFolder ?? SampleContent.Locate()).GetAwaiter().GetResult();
            var (window, graphics) = OpenWindow();
            try
            {
                RunFrames(window, graphics);
            }
            finally
            {
                window.Close();
            }
        }
        finally
        {
            // Null outside development mode or when the start itself threw. The sinks go last, so
            // what is logged during this shutdown still reaches them.
            servers?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            EngineLog.RemoveDefaultSinks();
        }
    }

    private (IWindowBackend, IGraphicsBackend) OpenWindow()
    {
        var size = _settings.Window;
        if (_commandLine.Headless)
        {
            AudioSystem.DeviceEnabled = false;
            var headlessWindow = new HeadlessWindowBackend();
            headlessWindow.Open(size.Width, size.Height, size.Title, size.Resizable);
            var headlessGraphics = new HeadlessGraphicsBackend(size.Width, size.Height);
            headlessWindow.SizeChanged += headlessGraphics.Resize;
            return (headlessWindow, headlessGraphics);
        }
        var window = new RaylibWindowBackend();
        window.Open(size.Width, size.Height, size.Title, size.Resizable);
        return (window, new RaylibGraphicsBackend());
    }

    private void RunFrames(IWindowBackend window, IGraphicsBackend graphics)
    {
        var loop = new EngineLoop(new SystemClock(), graphics, window);
        ComponentTypes.RegisterAssembly(typeof(PlayerHost).Assembly);
        ComponentTypes.RegisterAssembly(typeof(BuildSettings).Assembly);
        DeviceStandIns.Register(_settings.Build);
        SceneManager.SetBuildScenes(_settings.Scenes);
        SceneManager.LoadScene(0);
        // Has to run before the first Step: it clears the consent flag that the start-up reads on
        // the first frame.
        if (_commandLine.GalleryFolder is { } gallery) LauncherGallery.Add(gallery);
        EngineLog.Log($"Kestrel player {Application.Version} on {Application.PlatformName}, data in {Application.PersistentDataPath}");

        if (_settings.DevelopmentMode) loop.FrameDrawn += ScreenshotKey.AfterFrame;
        if (_commandLine.ReportTouchables)
        {
            var report = new TouchableReport(window);
            loop.FrameDrawn += _ => report.AfterFrame();
        }
        var pacer = new FramePacer();
        // A termination request (kill, logout) quits like the window's close button, on the main thread, so the
        // quit callbacks run and the analytics send their last batch.
        var terminated = false;
        // The handler runs on another thread, so it only sets a flag for the loop to poll; Cancel
        // suppresses the default action, which would end the process without the shutdown below.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            Volatile.Write(ref terminated, true);
        });
        for (var frame = 1; !Application.IsQuitRequested; frame++)
        {
            if (Volatile.Read(ref terminated)) Application.Quit();
            // With a limit of 3, frames 1 and 2 are stepped and paced, while frame 3 also saves
            // the screenshot and leaves without a wait. A limit below 1 never matches, so the loop
            // runs until a quit and saves none.
            var last = frame == _commandLine.Frames;
            if (last && _commandLine.Screenshot is { } file) loop.FrameDrawn += g => ScreenshotFile.Save(g, file);
            loop.Step();
            if (last) break;
            pacer.WaitForNextFrame();
        }
        loop.Shutdown();
        AudioSystem.Reset();
    }
}
