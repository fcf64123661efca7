using Rollaway.Engine.Input;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Cameras;

/// <summary>Which camera of the main camera object is in use: the follow camera, the orbit camera or the touch-drag camera.</summary>
/// <remarks>
/// The C key and the bound <see cref="NextMode"/> (the pause menu's camera button) go to the next mode; exactly one of
/// the three is enabled at a time, so the ball keeps steering relative to what the player sees. A fresh scene starts
/// with the follow camera. Entering the orbit camera places it at the ball plus its spot, looking at the ball.
/// </remarks>
public sealed class CameraModes : Component
{
    public const string FollowName = "Follow";
    public const string OrbitName = "Orbit";
    public const string TouchName = "Touch-drag";

    public CameraFollow follow = null!;
    public OrbitCam orbit = null!;
    public TouchCam touch = null!;

    /// <summary>Shows the mode in use, when the scene has one.</summary>
    public Label? modeLabel;

    /// <summary>The note that names the camera for a moment after the C key changes it, when the scene has one.</summary>
    public SceneObject? toast;

    /// <summary>The note's text.</summary>
    public Label? toastLabel;

    /// <summary>How long the note stays up, in seconds of real time.</summary>
    public const float ToastSeconds = 1.5f;

    private float _toastLeft;

    /// <summary>0 follow, 1 orbit, 2 touch-drag.</summary>
    public int mode;

    /// <summary>The name of the mode in use.</summary>
    public string ModeName => mode switch { 1 => OrbitName, 2 => TouchName, _ => FollowName };

    // The camera keys, C unless the player chose others
    private ControlBindings? _keys;

    protected override void OnFirstFrame() => Apply();

    protected override void OnFrame()
    {
        _keys ??= ControlBindings.Load(Prefs);
        if (_keys.WasPressed(Runtime.Input, ControlAction.Camera))
        {
            NextMode();
            ShowToast();
        }
        else if (_toastLeft > 0f)
        {
            _toastLeft -= Clock.UnscaledDeltaTime;
            if (_toastLeft <= 0f) toast?.SetActive(false);
        }
    }

    private void ShowToast()
    {
        if (toast is null || toastLabel is null) return;
        toastLabel.Text = "Camera: " + ModeName;
        toast.SetActive(true);
        _toastLeft = ToastSeconds;
    }

    /// <summary>Goes to the next camera: follow, orbit, touch-drag, follow again.</summary>
    public void NextMode()
    {
        mode = (mode + 1) % 3;
        Apply();
    }

    private void Apply()
    {
        if (mode == 1)
        {
            orbit.player ??= Runtime.FindWithTag(Tags.Player)!;
            orbit.targetAngle = 0f;
            orbit.rotating = false;
            orbit.offset = OrbitCam.Spots[OrbitCam.rotPosition];
            Transform.Position = orbit.player.Transform.Position + orbit.offset;
            Transform.LookAt(orbit.player.Transform.Position);
        }
        follow.Enabled = mode == 0;
        orbit.Enabled = mode == 1;
        touch.Enabled = mode == 2;
        if (modeLabel is not null) modeLabel.Text = "Camera: " + ModeName;
    }
}
