using Rollaway.Engine;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Media;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Rollaway.Game.Ui;

namespace Rollaway.Game.Faults;

/// <summary>
/// The game's last line of defence: an exception that escapes a frame is logged with its stack, and the player lands on
/// the error screen, whose button leads back to the main menu, instead of losing the window.
/// </summary>
/// <remarks>
/// <para>The preferences need nothing done: every set is on disk before it returns, so what the player had before the
/// fault is already safe. The error screen is a scene of its own (<see cref="SceneIndex"/>), so the scene that failed is
/// destroyed with its routines and cannot fail again behind the popup.</para>
/// <para>A fault on the error screen itself (something that survives scene loads and fails every frame) cannot be
/// mended this way: the guard then gives up and the exception leaves <see cref="Runtime.Step"/>.</para>
/// </remarks>
public sealed class FaultGuard
{
    /// <summary>Build index of the error screen, clear of the game's own scenes.</summary>
    public const int SceneIndex = 90;

    /// <summary>How every crash line in the log starts.</summary>
    public const string LinePrefix = "Crash: ";

    private readonly Runtime _runtime;
    private string _lastScene = "";

    private FaultGuard(Runtime runtime) => _runtime = runtime;

    /// <summary>Faults recovered from so far.</summary>
    public int Recovered { get; private set; }

    /// <summary>True once a fault could not be recovered from (it was let out of the frame).</summary>
    public bool GaveUp { get; private set; }

    /// <summary>The error screen's popup while it is on screen (tests look at it).</summary>
    public ErrorPopup? Popup { get; private set; }

    /// <summary>Registers the error screen and makes the guard the runtime's frame fault handler.</summary>
    public static FaultGuard Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var guard = new FaultGuard(runtime);
        runtime.RegisterScene(SceneIndex, new SceneDefinition("Error", c => guard.BuildScreen(c.Runtime)));
        runtime.FrameFaultHandler = guard.Handle;
        return guard;
    }

    private bool Handle(Exception fault)
    {
        int scene = _runtime.ActiveSceneIndex;
        _lastScene = SceneName(scene);
        _runtime.Log.Error(LinePrefix + "an unexpected error stopped the frame in the " + _lastScene + ": " + fault);
        // What the player earned before the fault is on disk before anything else is tried
        _runtime.Prefs.Flush();
        Records.RecordsStore.Shared.Flush();
        if (scene == SceneIndex)
        {
            _runtime.Log.Error(LinePrefix + "the error screen failed too; the game stops");
            GaveUp = true;
            return false;
        }
        try
        {
            _runtime.Clock.TimeScale = 1f;
            _runtime.LoadSceneNow(SceneIndex);
        }
        catch (Exception again)
        {
            _runtime.Log.Error(LinePrefix + "the error screen could not be shown: " + again);
            GaveUp = true;
            return false;
        }
        Recovered++;
        return true;
    }

    private void BuildScreen(Runtime runtime)
    {
        var cam = runtime.CreateObject("Error Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>();
        var canvas = Widgets.Canvas(runtime, "Error Canvas", sortOrder: 100);
        AudioSource click = UiKit.ClickSound(runtime, "Button Sound");
        Popup = ErrorPopup.Build(canvas, "OOPS", "Back to menu", click);
        string where = runtime.Log.FilePath is { } file ? "The details are in " + file + "." : "The details are in the game's log.";
        Popup.Show("Something went wrong and the game had to close the " + _lastScene + ".\n"
            + "Your progress is saved.\n" + where);
        Popup.Message.FontSize = 24f;
        Popup.Button.AddListener(() =>
        {
            Popup = null;
            runtime.LoadScene(runtime.HasScene(GameScenes.Menu) ? GameScenes.Menu : SceneIndex);
        });
    }

    private static string SceneName(int index) => index switch
    {
        GameScenes.Menu => "main menu",
        GameScenes.Selection => "level list",
        GameScenes.Gameplay => "level",
        _ => "screen",
    };
}
