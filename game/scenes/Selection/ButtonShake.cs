using System.Numerics;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;

namespace Rollaway.Game.Scenes.Selection;

/// <summary>
/// A short side-to-side shake of a button, dying away: the answer a locked level gives to a press.
/// </summary>
/// <remarks>It moves the object's rectangle and puts it back where it was; it runs on real time, so a paused game shakes too.</remarks>
public sealed class ButtonShake : Component
{
    /// <summary>How long one shake lasts, in seconds.</summary>
    public const float Duration = 0.4f;

    /// <summary>The widest swing, in reference pixels.</summary>
    public const float Amplitude = 12f;

    // Swings a second
    private const float Rate = 9f;

    private UiRect? _rect;
    private Vector2 _rest;
    private float _left;

    /// <summary>A shake is under way.</summary>
    public bool IsShaking => _left > 0f;

    /// <summary>How far the button is off its place now, in reference pixels.</summary>
    public float Displacement => _rect is null ? 0f : _rect.Offset.X - _rest.X;

    /// <summary>Starts a shake (a shake under way starts again from its full swing).</summary>
    public void Play()
    {
        _rect ??= SceneObject.GetComponent<UiRect>();
        if (_rect is null) return;
        if (!IsShaking) _rest = _rect.Offset;
        _left = Duration;
    }

    protected override void OnFrame()
    {
        if (!IsShaking || _rect is null) return;
        _left -= Clock.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            _left = 0f;
            _rect.Offset = _rest;
            return;
        }
        float t = Duration - _left;
        float swing = Amplitude * (_left / Duration) * MathF.Sin(t * Rate * 2f * MathF.PI);
        _rect.Offset = _rest + new Vector2(swing, 0f);
    }

    protected override void OnDisabled()
    {
        // A panel hidden mid-shake leaves its button in place
        if (!IsShaking || _rect is null) return;
        _left = 0f;
        _rect.Offset = _rest;
    }
}
