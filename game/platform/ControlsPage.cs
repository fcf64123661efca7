using System.Globalization;
using Rollaway.Engine.Input;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;

namespace Rollaway.Game.Platform;

/// <summary>
/// The settings popup's Controls page: two key buttons per action, the stick dead zone, the mouse sensitivity,
/// inverted look and a reset of the keys; and the display switches of the General page (full screen, vsync).
/// </summary>
/// <remarks>
/// A key button, pressed, waits for the next key: that key is bound (or refused, and the message says why), Escape
/// leaves the binding as it was. While it waits the menus' focus leaves the keys alone. Every change is kept at once
/// and handed to the input.
/// </remarks>
public sealed class ControlsPage : Component
{
    public const string WaitingText = "press a key\u2026";

    /// <summary>Key buttons by action, then slot.</summary>
    public Button[][] KeyButtons = Array.Empty<Button[]>();

    public Slider DeadZoneSlider = null!;
    public Label DeadZoneCaption = null!;
    public Slider SensitivitySlider = null!;
    public Label SensitivityCaption = null!;
    public Button InvertOnButton = null!;
    public Button InvertOffButton = null!;
    public Button ResetButton = null!;

    /// <summary>Why the last key was refused, or a note that the keys were reset.</summary>
    public Label Message = null!;

    public Button FullScreenOnButton = null!;
    public Button FullScreenOffButton = null!;
    public Button VSyncOnButton = null!;
    public Button VSyncOffButton = null!;

    private ControlBindings _keys = null!;
    private (ControlAction Action, int Slot)? _waiting;
    private long _armedAt;

    /// <summary>The bindings as the page keeps them.</summary>
    public ControlBindings Bindings => _keys;

    /// <summary>A key button waits for its key.</summary>
    public bool IsWaiting => _waiting is not null;

    protected override void OnCreated() => _keys = ControlBindings.Load(Prefs);

    protected override void OnFirstFrame()
    {
        for (int a = 0; a < KeyButtons.Length; a++)
        {
            for (int slot = 0; slot < KeyButtons[a].Length; slot++)
            {
                var at = ((ControlAction)a, slot);
                KeyButtons[a][slot].AddListener(() => Wait(at));
            }
        }
        DeadZoneSlider.SetValueWithoutNotify(_keys.DeadZone / InputSettings.MaxDeadZone);
        DeadZoneSlider.AddListener(v => { _keys.DeadZone = v * InputSettings.MaxDeadZone; Changed(); });
        SensitivitySlider.SetValueWithoutNotify((_keys.Sensitivity - 0.25f) / 2.75f);
        SensitivitySlider.AddListener(v => { _keys.Sensitivity = 0.25f + v * 2.75f; Changed(); });
        InvertOnButton.AddListener(() => { _keys.InvertLook = true; Changed(); });
        InvertOffButton.AddListener(() => { _keys.InvertLook = false; Changed(); });
        ResetButton.AddListener(ResetKeys);
        FullScreenOnButton.AddListener(() => { WindowPreference.SetFullScreen(Runtime, true); Show(); });
        FullScreenOffButton.AddListener(() => { WindowPreference.SetFullScreen(Runtime, false); Show(); });
        VSyncOnButton.AddListener(() => { WindowPreference.SetVSync(Runtime, true); Show(); });
        VSyncOffButton.AddListener(() => { WindowPreference.SetVSync(Runtime, false); Show(); });
        Message.Text = "";
        Show();
    }

    /// <summary>Every key back to its default.</summary>
    public void ResetKeys()
    {
        StopWaiting();
        _keys.Reset();
        Message.Text = "Keys are back to their defaults.";
        Changed();
    }

    protected override void OnFrame()
    {
        if (_waiting is not { } at) return;
        // The page closed under the wait: nothing is bound
        if (!KeyButtons[(int)at.Action][at.Slot].IsShown)
        {
            StopWaiting();
            Show();
            return;
        }
        if (Runtime.Clock.FrameCount <= _armedAt) return;
        InputState input = Runtime.Input;
        if (input.WasPressedRaw(Key.Escape))
        {
            input.Consume(Key.Escape);
            StopWaiting();
            Show();
            return;
        }
        for (Key k = Key.A; k < Key.PadA; k++)
        {
            if (!input.WasPressedRaw(k)) continue;
            input.Consume(k);
            StopWaiting();
            string? refusal = _keys.TryBind(at.Action, at.Slot, k);
            Message.Text = refusal ?? "";
            Changed();
            return;
        }
    }

    protected override void OnDisabled() => StopWaiting();

    private void Wait((ControlAction, int) at)
    {
        _waiting = at;
        _armedAt = Runtime.Clock.FrameCount;
        Runtime.Ui.KeysCaptured = true;
        Message.Text = "Press the new key (Escape keeps the old one).";
        Show();
    }

    private void StopWaiting()
    {
        if (_waiting is null) return;
        _waiting = null;
        if (IsAlive(this)) Runtime.Ui.KeysCaptured = false;
    }

    private void Changed()
    {
        _keys.ApplyTo(Runtime);
        Show();
    }

    private void Show()
    {
        for (int a = 0; a < KeyButtons.Length; a++)
        {
            for (int slot = 0; slot < KeyButtons[a].Length; slot++)
            {
                bool waiting = _waiting is { } w && (int)w.Action == a && w.Slot == slot;
                KeyButtons[a][slot].Label!.Text = waiting ? WaitingText : ControlBindings.NameOf(_keys.KeyOf((ControlAction)a, slot));
            }
        }
        DeadZoneCaption.Text = "Stick dead zone: " + (_keys.DeadZone * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
        SensitivityCaption.Text = "Mouse sensitivity: " + _keys.Sensitivity.ToString("0.0", CultureInfo.InvariantCulture) + "\u00d7";
        InvertOnButton.Interactable = !_keys.InvertLook;
        InvertOffButton.Interactable = _keys.InvertLook;
        bool full = Runtime.Window.FullScreen ?? WindowPreference.FullScreen(Runtime);
        FullScreenOnButton.Interactable = !full;
        FullScreenOffButton.Interactable = full;
        bool vsync = Runtime.Window.VSync ?? WindowPreference.VSync(Runtime);
        VSyncOnButton.Interactable = !vsync;
        VSyncOffButton.Interactable = vsync;
    }
}
