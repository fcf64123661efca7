using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Rollaway.App;
using Rollaway.Engine;
using Rollaway.Engine.Desktop;
using Rollaway.Engine.Device;
using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Storage;
using Rollaway.Game.Ads.Local;
using Rollaway.Game.Art;
using Rollaway.Game.Faults;
using Rollaway.Game.Platform;
using Rollaway.Game.Records;
using Rollaway.Game.Scenes;

// The house-ad network's options come out first; the rest is the app's own
string[]? appArgs = AdOptions.Extract(args, out var adSettings, out string? showAd, out string? adError);
if (appArgs is null)
{
    Console.Error.WriteLine(adError);
    return ExitCodes.Usage;
}
LocalAdNetwork.DefaultSettings = adSettings;
CommandLine? options = CommandLine.Parse(appArgs, out string? error);
if (options is null)
{
    Console.Error.WriteLine(error);
    return ExitCodes.Usage;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Help);
    Console.WriteLine();
    Console.WriteLine("House ads (the game's own local ad network):");
    Console.WriteLine(AdOptions.Help);
    Console.WriteLine();
    Console.WriteLine("Exit codes:");
    Console.WriteLine(ExitCodes.Help);
    return ExitCodes.Ok;
}
if (options.ShowVersion)
{
    Console.WriteLine(GameVersion.Banner);
    return ExitCodes.Ok;
}
if (options.IconDir is { } iconDir) return WriteIcons(iconDir);

// A folder that cannot be created still comes back: the store and the log report it and the game plays without saving
string dataDir = DataFolder.Resolve(options.DataDir);

using var log = new Log();
// The progress stays in the data folder; the log goes to the state folder unless --data-dir keeps them together
log.AttachFile(Path.Combine(DataFolder.ResolveState(options.DataDir), Log.DefaultFileName));
log.Info($"{GameVersion.Banner} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})");
// A thread of our own that fails cannot be caught where it fails: at least the log and the exit code tell
AppDomain.CurrentDomain.UnhandledException += (_, e) =>
{
    log.Error(FaultGuard.LinePrefix + "an unexpected error on a background thread: " + e.ExceptionObject);
    Environment.Exit(ExitCodes.Crashed);
};
try
{
    return Run(log, dataDir, options, showAd);
}
catch (Exception e)
{
    log.Error(FaultGuard.LinePrefix + "an unexpected error stopped the game: " + e);
    Console.Error.WriteLine("Rollaway stopped after an unexpected error; the details are in " + (log.FilePath ?? "the log") + ".");
    return ExitCodes.Crashed;
}

static int Run(Log log, string dataDir, CommandLine options, string? showAd)
{
    string contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
    using var runtime = new Runtime(PreferenceStore.Open(dataDir, log), DeviceServices.ForDesktop(log, options.Offline, contentRoot));
    using RecordsStore records = RecordsStore.Open(dataDir, log);
    RecordsStore.Shared = records;
    GameScenes.Register(runtime, contentRoot);
    FaultGuard guard = FaultGuard.Install(runtime);
    int scene = options.Scene ?? GameScenes.Menu;
    if (options.Replay is { } replayFile)
    {
        if (ReplayStart.Begin(runtime, replayFile, Path.Combine(contentRoot, "levels")) is { } refusal)
        {
            log.Error("Replays: " + refusal);
            Console.Error.WriteLine(refusal);
            return ExitCodes.Usage;
        }
        scene = GameScenes.Gameplay;
    }
    if (!runtime.HasScene(scene))
    {
        log.Error($"Scenes: there is no scene {scene}");
        return ExitCodes.Usage;
    }
    // The stored graphics setting, unless the command line asks for another one for this run
    GraphicsPreference.Apply(runtime);
    ControlBindings.Load(runtime.Prefs).ApplyTo(runtime);
    // A run of a fixed number of frames (screenshots, tests) keeps the window as the command line opens it
    if (options.Frames == 0) WindowPreference.Apply(runtime, fullScreen: !options.WindowedAsked && !options.Fullscreen);
    if (options.Quality is GraphicsQuality quality) runtime.Graphics.Requested = quality;
    runtime.LoadSceneNow(scene);
    AdOptions.ShowForcedAd(runtime, showAd);

    var host = new DesktopHost(runtime, new DesktopOptions
    {
        Width = options.Width,
        Height = options.Height,
        Fullscreen = options.Fullscreen,
        VSync = options.VSync,
        Msaa = options.Msaa,
        ShadowMap = options.Shadows,
        ContentRoot = contentRoot,
        Frames = options.Frames,
        ScreenshotPath = options.Screenshot,
        FixedFrameTime = options.Frames > 0 ? 1f / 60f : null,
        ScriptedInputOnly = options.Frames > 0 && !options.Devices,
        MaxFps = options.MaxFps,
        HeldKeys = options.Keys,
        ShowFps = options.ShowFps,
        // A scripted run keeps Auto at the tier the graphics card suggests, so it looks the same however busy the machine is
        AutoQualitySteps = options.Frames == 0,
        StepFrame = FrameDriver.Step,
        Icon = GameIcon.Paint(WindowIconSize),
        IconSize = WindowIconSize,
    });
    int code = host.Run();

    if (options.Report)
    {
        SceneObject? ball = runtime.FindWithTag("Player");
        Vector3 p = ball?.Transform.Position ?? new Vector3(float.NaN);
        string Num(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        Console.WriteLine($"Ball: {Num(p.X)} {Num(p.Y)} {Num(p.Z)} after {host.FramesDrawn} frames");
    }
    return ExitCodes.ForRun(code, guard.Recovered);
}

// Writes the icon's PNG files for a desktop entry; the install script calls this
static int WriteIcons(string folder)
{
    try
    {
        Directory.CreateDirectory(folder);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
    {
        Console.Error.WriteLine($"Cannot create the folder {folder}: {e.Message}");
        return ExitCodes.Usage;
    }
    foreach (int size in GameIcon.DesktopSizes)
    {
        string path = Path.Combine(folder, $"rollaway-{size}.png");
        if (!IconImage.WritePng(GameIcon.Paint(size), size, path))
        {
            Console.Error.WriteLine($"Cannot write the icon file {path}.");
            return ExitCodes.Usage;
        }
        Console.WriteLine(path);
    }
    return ExitCodes.Ok;
}

internal static partial class Program
{
    // Big enough for a sharp title bar and task switcher at any desktop scale
    private const int WindowIconSize = 128;
}
