using Rollaway.Game.Ui;
using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Flow;
using Rollaway.Game.Levels;
using Rollaway.Game.Platform;
using Rollaway.Game.Records;

namespace Rollaway.Game.Scenes.Gameplay;

public sealed partial class GameplayScene
{
    public const string RunClockName = "Run Clock";
    public const string GhostName = "Ghost Ball";
    public const string ReplayBarName = "Replay Bar";
    public const string ResultLineName = "Result";

    /// <summary>The ghost ball's colour (drawn half see-through).</summary>
    public static readonly Rgba GhostColor = Rgba.Hex("#7b5cff");
    public const string NewBestName = "New Best";

    /// <summary>The run clock.</summary>
    public RunClock RunClock { get; private set; } = null!;

    /// <summary>The label under the status card that shows the run's time.</summary>
    public Label RunClockLabel { get; private set; } = null!;

    /// <summary>The recorder of the run (none while a replay is watched).</summary>
    public RunRecorder? Recorder { get; private set; }

    /// <summary>What ends a run on the records (none while a replay is watched).</summary>
    public RunResults? Results { get; private set; }

    /// <summary>The ghost of the level's best run, when there is one and the ghost is switched on.</summary>
    public GhostBall? Ghost { get; private set; }

    /// <summary>The replay being watched, in a scene built to play one.</summary>
    public ReplayPlayer? Player { get; private set; }

    /// <summary>The replay bar's controls, in a scene built to play one.</summary>
    public ReplayControls? ReplayControls { get; private set; }

    private void BuildRecords(SceneObject hud, PopupLoader popups)
    {
        var obj = _runtime.CreateObject("Run Records");
        RunClock = obj.AddComponent<RunClock>();
        var pill = Widgets.Node(hud, RunClockName, UiAnchor.TopLeft, new Vector2(HudLeft, ClockTop), new Vector2(170, 46));
        var pillPanel = pill.AddComponent<Panel>();
        pillPanel.Color = Rgba.Hex("#1d3557cc");
        pillPanel.CornerRadius = 23f;
        pillPanel.ReceivesTouches = false;
        RunClockLabel = Widgets.Text(Widgets.Node(pill, "Time", UiAnchor.Centre, Vector2.Zero, new Vector2(160, 40)), RunClock.Format(0), 32f, Rgba.Hex("#ffffff"));
        RunClock.timeLabel = RunClockLabel;

        if (ReplaySession.Current is { } replay)
        {
            BuildReplayPlayer(obj, replay, hud);
            return;
        }

        Recorder = obj.AddComponent<RunRecorder>();
        Recorder.runClock = RunClock;
        // Room for twice the bronze time: the player who is slower than that is rare, and is given more as they go
        if (_levels[PlayedLevel].Medals is { } medals) Recorder.expectedSeconds = Math.Max(60f, 2f * medals.Bronze);
        Results = obj.AddComponent<RunResults>();
        Results.levels = _levels;
        Results.runClock = RunClock;
        Results.recorder = Recorder;
        var cards = new[] { popups.LevelClearpopup, popups.RateUsPopup, popups.LastLevelClearpopup };
        Results.resultLines = cards.Select(card => ResultLine(card, rateUs: card == popups.RateUsPopup)).ToArray();
        Results.newBestMarks = cards.Select(NewBestMark).ToArray();
        BuildGhost();
    }

    /// <summary>The result line of a popup that ends a finished run, under its message.</summary>
    private Label ResultLine(SceneObject card, bool rateUs)
    {
        // The rate-us request keeps its stars under the line
        if (rateUs && card.Transform.Find("Stars") is { } stars) stars.SceneObject.GetComponent<UiRect>()!.Anchor(UiAnchor.Top, new Vector2(0, 214), new Vector2(420, 60));
        var line = Widgets.Text(Widgets.Node(card, ResultLineName, UiAnchor.Top, new Vector2(0, rateUs ? 166 : 186), new Vector2(520, 44)), "", 28f, HudInk);
        return line;
    }

    /// <summary>The "new best" mark pinned to a popup's corner, hidden until a run sets the best time.</summary>
    private SceneObject NewBestMark(SceneObject card)
    {
        var mark = Widgets.Node(card, NewBestName, UiAnchor.TopRight, new Vector2(-34, 64), new Vector2(178, 58));
        var panel = mark.AddComponent<Panel>();
        panel.Color = Rgba.Hex("#ffb703");
        panel.CornerRadius = 29f;
        panel.Shadow = true;
        panel.ReceivesTouches = false;
        var label = Widgets.Text(Widgets.Node(mark, "Text", UiAnchor.Centre, Vector2.Zero, new Vector2(170, 50)), "\u2605 NEW BEST", 28f, Rgba.Hex("#ffffff"));
        label.Outline = 2f;
        label.OutlineColor = Rgba.Hex("#00000040");
        mark.AddComponent<NewBestFlourish>().panel = panel;
        mark.SetActive(false);
        return mark;
    }

    /// <summary>The ghost of the shown level's best run: drawn only, with no collider or body.</summary>
    private void BuildGhost()
    {
        if (_runtime.Prefs.GetInt(PrefKeys.GhostBall) != 0) return;
        LevelFile level = _levels[PlayedLevel];
        Replay? best = RecordsStore.Shared.KeptReplay(RecordsStore.BestRunOf(level.FileName));
        if (best is null || best.Track.Count == 0 || best.LevelHash != level.ContentHash) return;
        var ghost = _runtime.CreateObject(GhostName);
        // A see-through violet that stands out from the light paths and the sea alike
        ghost.AddComponent<MeshRenderer>().Set(Mesh.Sphere(BallRadius), Material.Glass(GhostColor, 0.5f));
        Ghost = ghost.AddComponent<GhostBall>();
        Ghost.runClock = RunClock;
        Ghost.track = best.Track;
    }

    private void BuildReplayPlayer(SceneObject obj, Replay replay, SceneObject hud)
    {
        Player = obj.AddComponent<ReplayPlayer>();
        Player.replay = replay;
        var shortcuts = hud.GetComponent<PauseShortcuts>()!;
        shortcuts.followsWindowFocus = false;
        Player.shortcuts = shortcuts;

        var view = _runtime.CreateObject("Replay Camera");
        var cam = view.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Far = 600f;
        view.SetActive(false);

        var bar = _runtime.CreateObject(ReplayBarName);
        bar.AddComponent<Canvas>().SortOrder = 30;
        // Right of the on-screen stick, which shows how the recorded run was steered
        var strip = Widgets.Node(bar, "Strip", UiAnchor.BottomRight, new Vector2(24, 18), new Vector2(900, 96));
        var stripPanel = strip.AddComponent<Panel>();
        stripPanel.Color = Rgba.Hex("#0b1d3ad0");
        stripPanel.CornerRadius = 30f;
        stripPanel.ReceivesTouches = false;
        var title = Widgets.Text(Widgets.Node(strip, "Title", UiAnchor.TopLeft, new Vector2(28, 10), new Vector2(300, 34)),
            $"REPLAY  Level {replay.Level + 1}", 26f, Rgba.Hex("#ffd166"));
        title.Align = TextAlign.Left;
        var time = Widgets.Text(Widgets.Node(strip, "Time", UiAnchor.BottomLeft, new Vector2(28, 12), new Vector2(300, 34)), RunClock.Format(0), 26f, Rgba.Hex("#ffffff"));
        time.Align = TextAlign.Left;
        var trough = Widgets.Node(strip, "Progress", UiAnchor.Top, new Vector2(0, 0), new Vector2(840, 8));
        var progress = trough.AddComponent<Image>();
        progress.Color = Rgba.Hex("#ffd166");
        progress.BackgroundColor = Rgba.Hex("#ffffff33");
        progress.CornerRadius = 4f;
        progress.ReceivesTouches = false;

        var controls = bar.AddComponent<ReplayControls>();
        controls.player = Player;
        controls.playButton = BarButton(strip, "Play", "\u2016 Pause", new Vector2(-140, 0), 170f, Rgba.Hex("#2a9d8f"));
        controls.speedButton = BarButton(strip, "Speed", "1x", new Vector2(0, 0), 90f, Rgba.Hex("#f4a261"));
        controls.cameraButton = BarButton(strip, "Camera", ReplayControls.PlayerView, new Vector2(150, 0), 190f, Rgba.Hex("#457b9d"));
        controls.backButton = BarButton(strip, "Back", "Back", new Vector2(335, 0), 130f, Rgba.Hex("#e76f51"));
        controls.timeLabel = time;
        controls.progress = progress;
        controls.gameCamera = CameraObject;
        controls.viewCamera = view;

        var end = _runtime.CreateObject("Replay End", bar);
        end.AddComponent<UiRect>().Anchor(UiAnchor.Centre, new Vector2(0, -40), new Vector2(520, 250));
        var endPanel = end.AddComponent<Panel>();
        endPanel.Color = Rgba.Hex("#fdfcf7");
        endPanel.CornerRadius = 36f;
        endPanel.Shadow = true;
        endPanel.ReceivesTouches = false;
        Widgets.Text(Widgets.Node(end, "Title", UiAnchor.Top, new Vector2(0, 22), new Vector2(480, 56)), "REPLAY OVER", 42f, HudInk);
        string result = replay.Finished
            ? $"Time {RunClock.Format(replay.TimeMs)}   \u2666 {replay.Diamonds}/{replay.DiamondsTotal}"
            : "The run did not reach the boat";
        Widgets.Text(Widgets.Node(end, "Result", UiAnchor.Top, new Vector2(0, 88), new Vector2(480, 40)), result, 28f, HudInk).Bold = false;
        controls.againButton = BarButton(end, "Again", "Watch again", new Vector2(0, 70), 260f, Rgba.Hex("#2a9d8f"), UiAnchor.Bottom);
        controls.endCard = end;
        controls.leave = Player.Leave;
        controls.again = Player.PlayAgain;
        ReplayControls = controls;
    }

    /// <summary>A button of the replay bar: it takes no touches itself (see <see cref="Records.ReplayControls"/>).</summary>
    private Button BarButton(SceneObject parent, string name, string text, Vector2 offset, float width, Rgba color, UiAnchor anchor = UiAnchor.Centre)
    {
        var obj = Widgets.Node(parent, name, anchor, anchor == UiAnchor.Bottom ? new Vector2(offset.X, 24) : offset, new Vector2(width, 62));
        var button = obj.AddComponent<Button>();
        button.UseColor(color);
        button.CornerRadius = 31f;
        button.ClickSound = ClickSource;
        button.ReceivesTouches = false;
        button.AddLabel(text, 28f).SceneObject.GetComponent<Label>()!.ReceivesTouches = false;
        return button;
    }
}
