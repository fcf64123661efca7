using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Records;

/// <summary>
/// The viewer's controls over a replay: play / pause, normal or double speed, the camera it is watched through, and
/// leaving; by keys (Space or P, F, C, Escape), a gamepad (A or start, X, Y, B) or by the buttons of the replay bar.
/// Once the run has ended, Enter, Space or A watch it again.
/// </summary>
/// <remarks>
/// The bar's buttons take no touches of their own: the recorded pointer goes through them to the level as it did in the
/// run, and the viewer's clicks are matched against their rectangles here, from the window's input. The viewer's
/// cameras look on from outside the run: the recorded camera keeps moving as it did (the ball steers by it), and the
/// one drawn through is switched by which one carries the main-camera tag.
/// </remarks>
public sealed class ReplayControls : Component
{
    public const string PlayerView = "Player's view";
    public const string ChaseView = "Chase";
    public const string OverheadView = "Overhead";

    /// <summary>The views in the order the camera button goes through them.</summary>
    public static readonly string[] Views = { PlayerView, ChaseView, OverheadView };

    public ReplayPlayer player = null!;
    public Button playButton = null!;
    public Button speedButton = null!;
    public Button cameraButton = null!;
    public Button backButton = null!;
    public Button againButton = null!;
    public Label timeLabel = null!;
    public Image progress = null!;
    public SceneObject endCard = null!;

    /// <summary>The level's own camera, as recorded.</summary>
    public SceneObject gameCamera = null!;

    /// <summary>The viewer's camera object, off while the player's view is shown.</summary>
    public SceneObject viewCamera = null!;

    /// <summary>What the back button and Escape do (the scene leaves the replay).</summary>
    public Action? leave;

    /// <summary>What the watch-again button does.</summary>
    public Action? again;

    private Vector3 _chaseDir = Vector3.UnitZ;
    private Vector3 _eye;
    private bool _eyeSet;
    private string _shownTime = "";

    /// <summary>Index into <see cref="Views"/> of the view shown.</summary>
    public int View { get; private set; }

    protected override void OnEnabled()
    {
        player.Viewing += OnViewing;
        player.Played += OnPlayed;
        player.Finished += OnFinished;
    }

    protected override void OnDisabled()
    {
        player.Viewing -= OnViewing;
        player.Played -= OnPlayed;
        player.Finished -= OnFinished;
    }

    protected override void OnFirstFrame()
    {
        endCard.SetActive(false);
        ShowLabels();
    }

    /// <summary>Pauses or goes on.</summary>
    public void TogglePause()
    {
        if (player.Ended) return;
        player.Paused = !player.Paused;
        ShowLabels();
    }

    /// <summary>Switches between normal and double speed.</summary>
    public void ToggleSpeed()
    {
        player.Speed = player.Speed > 1f ? 1f : 2f;
        ShowLabels();
    }

    /// <summary>Goes to the next view: the player's, chase, overhead.</summary>
    public void NextView()
    {
        View = (View + 1) % Views.Length;
        bool own = View != 0;
        gameCamera.Tag = own ? "Untagged" : Tags.MainCamera;
        viewCamera.Tag = own ? Tags.MainCamera : "Untagged";
        viewCamera.SetActive(own);
        _eyeSet = false;
        if (own) MoveViewCamera(snap: true);
        ShowLabels();
    }

    private void OnViewing(InputSnapshot live)
    {
        if (Pressed(live, Key.Escape) || Pressed(live, Key.PadB)) { leave?.Invoke(); return; }
        bool press = Pressed(live, Key.Space) || Pressed(live, Key.PadA);
        if (player.Ended && (press || Pressed(live, Key.Enter)) && againButton.IsShown) { again?.Invoke(); return; }
        if (press || Pressed(live, Key.P) || Pressed(live, Key.PadStart)) TogglePause();
        if (Pressed(live, Key.F) || Pressed(live, Key.Digit2) || Pressed(live, Key.PadX)) ToggleSpeed();
        if (Pressed(live, Key.C) || Pressed(live, Key.PadY)) NextView();
        if (!live.PointerReleased) return;
        Vector2 p = live.PointerPosition;
        if (Hit(backButton, p)) leave?.Invoke();
        else if (Hit(againButton, p)) again?.Invoke();
        else if (Hit(playButton, p)) TogglePause();
        else if (Hit(speedButton, p)) ToggleSpeed();
        else if (Hit(cameraButton, p)) NextView();
    }

    private void OnPlayed()
    {
        if (View != 0) MoveViewCamera(snap: false);
        int total = player.replay.Frames.Count;
        progress.FillAmount = total == 0 ? 1f : (float)player.NextFrame / total;
        string time = RunClock.Format((int)(player.PlayedSeconds * 1000.0));
        if (time != _shownTime)
        {
            _shownTime = time;
            timeLabel.Text = time;
        }
    }

    private void OnFinished()
    {
        endCard.SetActive(true);
        ShowLabels();
    }

    private void ShowLabels()
    {
        SetText(playButton, player.Ended ? "Ended" : player.Paused ? "\u25b6 Play" : "\u275a\u275a Pause");
        SetText(speedButton, player.Speed > 1f ? "2x" : "1x");
        SetText(cameraButton, Views[View]);
        playButton.Interactable = !player.Ended;
    }

    private static void SetText(Button button, string text)
    {
        if (button.Label is { } label && label.Text != text) label.Text = text;
    }

    /// <summary>Puts the viewer's camera behind or over the ball, easing toward it unless <paramref name="snap"/>.</summary>
    private void MoveViewCamera(bool snap)
    {
        if (BallMovement.instance is not { } ball || !IsAlive(ball)) return;
        Vector3 at = ball.Transform.Position;
        if (ball.controller is { } body) body.GetDrawPose(Clock.PhysicsAlpha, out at, out _);
        Vector3 v = ball.controller?.Velocity ?? Vector3.Zero;
        v.Y = 0f;
        float dt = Clock.UnscaledDeltaTime;
        if (v.LengthSquared() > 1f) _chaseDir = Vector3.Normalize(Vector3.Lerp(_chaseDir, Vector3.Normalize(v), snap ? 1f : Math.Clamp(dt * 2f, 0f, 1f)));
        Vector3 eye = View == 1 ? at - _chaseDir * 7f + new Vector3(0, 3.5f, 0) : at + new Vector3(0, 18f, -6f);
        if (snap || !_eyeSet) _eye = eye;
        else _eye = Vector3.Lerp(_eye, eye, Math.Clamp(dt * 6f, 0f, 1f));
        _eyeSet = true;
        viewCamera.Transform.Position = _eye;
        viewCamera.Transform.LookAt(at);
    }

    private static bool Pressed(in InputSnapshot s, Key key) => (s.Pressed & InputSnapshot.Bit(key)) != UInt128.Zero;

    private static bool Hit(Button button, Vector2 p)
    {
        if (!button.IsShown || !button.Interactable || !button.ScreenRect.Contains(p)) return false;
        button.ClickSound?.Play();
        return true;
    }
}
