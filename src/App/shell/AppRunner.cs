/*
 * Runs the app from start to shutdown in one call to Run, which returns an exit code: 0 for a
 * normal end, 1 for no usable display, an InvalidOperationException while loading or running, or a
 * failed script, 2 for a script that cannot be read or parsed. It first sets up folders, log,
 * stored settings, platform services, sound and content, then builds the world, the window and the
 * first scene. RunHeadless or the window then drives the frames, and the finally block shuts
 * things down in a fixed order.
 */
using Lumo.Localisation;
using Lumo.Scenes;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.Showcase;

namespace Lumo.Shell;

/// <summary>Sets up the folders, the log and the world, opens the window (unless headless) and runs the app.</summary>
public sealed class AppRunner(AppOptions options)
{
    /// <summary>Called once the menu scene is up, before the first frame (benchmarks attach their drivers here).</summary>
    public Action<World>? Started { get; init; }

    public int Run()
    {
        // The folder overrides come before anything that opens a file, because the log, the
        // settings store and the analytics take their folder from AppPaths further down.
        if (options.DataDir is not null)
        {
            AppPaths.DataFolder = options.DataDir;
        }
        if (options.PicturesDir is not null)
        {
            AppPaths.SnapshotFolder = options.PicturesDir;
        }
        if (options.CacheDir is not null)
        {
            AppPaths.CacheFolder = options.CacheDir;
        }
        if (!options.Headless && DisplayCheck.Problem() is { } noWindow)
        {
            Console.Error.WriteLine("tintaria: " + noWindow);
            return 1;
        }
        // Scenes come and go for as long as the app runs: what they free must go back to the system.
        NativeHeap.KeepLargeBlocksMapped();
        Log.OpenFile(AppPaths.DataFolder);
        Log.Info($"Tintaria starting; data in {AppPaths.DataFolder}, cache in {AppPaths.CacheFolder}");
        // StoredSettings reads through PersistentStore.Current, so the store must be in place
        // before the language is read below and before scenes load.
        using var store = new PersistentStore(AppPaths.DataFolder);
        PersistentStore.Current = store;
        Platform.Analytics = new LocalAnalytics(AppPaths.DataFolder);
        Platform.Permissions = new DesktopPermissions(() => CameraAvailability.Check(options.Camera), () => [AppPaths.DataFolder, AppPaths.SnapshotFolder]);
        Platform.Share = new ShareDialog();
        if (Platform.Urls is DesktopUrlHandler urls)
        {
            urls.NoOpener = LinkDialog.Show;
        }
        // A child who chose Gujarati finds it again on the next run, text and pictures alike.
        if (StoredSettings.ReadInt(Lumo_Constants.LANGUAGES_INT, 0) == (int)LocalisationSystem.Language.Gujarati)
        {
            LocalisationSystem.language = LocalisationSystem.Language.Gujarati;
        }
        TextResources.Register(typeof(AppRunner).Assembly);
        HostAssetCodecs.Register();
        // Headless runs skip the sound card check and start the audio system without a device.
        AudioSystem.Start(useDevice: !options.Headless && HasSoundCard());
        using var content = new ContentStartup();
        content.Start(options);
        Tintaria.Tracker.TrackerSettings.Camera = options.Camera;
        Tintaria.Tracker.TrackerSettings.PageFile = options.PageFile;
        Lumo.Scenes.ScanPreview.DebugOverlay = options.DebugOverlay;
        Lumo.Scenes.ScanPreview.StillDesk = options.StillDesk;
        Tintaria.Host.Recording.RecordingServices.Microphone = options.Microphone;
        if (ContentStartup.LibraryRoot() is { } library && Directory.Exists(Path.Combine(library, "datasets")))
        {
            Tintaria.Tracker.TrackerSettings.DatasetRoot = Path.Combine(library, "datasets");
        }

        List<ScriptStep>? script = null;
        if (options.ScriptFile is not null)
        {
            try
            {
                script = ScriptParser.Parse(File.ReadAllText(options.ScriptFile));
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Log.Error($"script {options.ScriptFile}: {e.Message}");
                return 2;
            }
        }

        // Null leaves the world on the wall clock; a headless run gets 1/60 s steps, so 600 frames
        // make 10 s of app time however fast they run.
        using var world = new World(options.FixedStep || options.Headless ? 1.0 / 60 : null);
        using var memoryReturn = NativeHeap.ReturnMemoryAfterSceneLoads(world);
        world.Scenes.SetBuildList(options.Showcase ? [new SceneDefinition("Showcase", ShowcaseScene.Build)] : SceneList.All);
        ScriptRunner? runner = null;
        HostWindow? window = null;
        try
        {
            // The window comes first: scenes make device textures as they are built.
            if (!options.Headless)
            {
                // A size from the command line wins, then the size saved by an earlier run, then
                // the defaults of AppOptions.
                var (width, height) = options.SizeGiven ? (options.Width, options.Height) : WindowSize.Load(AppPaths.DataFolder) ?? (options.Width, options.Height);
                window = new HostWindow(new HostOptions { Width = width, Height = height, FixedStep = options.FixedStep ? 1.0 / 60 : null });
            }
            world.Scenes.Load(SceneList.Menu);
            Started?.Invoke(world);
            if (script is not null)
            {
                ScriptRunner.LayoutCheck = () => Tintaria.Host.UI.UiLayoutCheck.Problems(Tintaria.Host.UI.UiScreen.Size);
                runner = ScriptRunner.Launch(script);
            }
            if (window is null)
            {
                RunHeadless(world);
            }
            else
            {
                window.Run(world);
            }
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        finally
        {
            // The size is saved while the window is still open, so this must come before its
            // disposal.
            if (window is not null && HostWindow.IsOpen)
            {
                WindowSize.Save(AppPaths.DataFolder, HostWindow.Width, HostWindow.Height);
            }
            // Disposed by hand so that the world goes before the window its scenes made textures
            // on; the using declaration alone would dispose it after the window, the audio and the
            // log.
            world.Dispose();
            window?.Dispose();
            AudioSystem.Shutdown();
            Log.Info("Tintaria stopped");
            Log.CloseFile();
        }
        // Without a script the runner is null, the comparison is false and the result is 0.
        return runner?.Succeeded == false ? 1 : 0;
    }

    /// <summary>Asking the sound library to open a device on a machine with none fills the console with its errors.</summary>
    static bool HasSoundCard()
    {
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        // Either a PulseAudio or a PipeWire socket counts as sound; without XDG_RUNTIME_DIR the
        // answer rests on the entries of /dev/snd.
        var soundServer = runtime is not null && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
        return soundServer || (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any());
    }

    void RunHeadless(World world)
    {
        // With --frames 3 this steps frames 0, 1 and 2 unless the world asks to quit sooner; with
        // 0 that request is what ends the loop.
        for (var frame = 0; !world.QuitRequested && (options.Frames == 0 || frame < options.Frames); frame++)
        {
            world.Step();
        }
    }
}
