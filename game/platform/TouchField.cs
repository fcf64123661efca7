using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Platform;

/// <summary>The screen outside the on-screen controls as a drag area: a held drag there gives the "Mouse X" and "Mouse Y" axes.</summary>
/// <remarks>
/// A drag that went down on the joystick or a button gives nothing, so steering never turns the drag camera.
/// The axes read 0.1 per pixel, up and right positive, like a touch drag.
/// </remarks>
public sealed class TouchField : Component
{
    /// <summary>Axis units per pixel of drag.</summary>
    public float pixelScale = 0.1f;

    private Vector2 _last;
    private bool _dragging;

    protected override void OnFrame()
    {
        InputState input = Runtime.Input;
        Vector2 p = input.PointerPosition;
        if (!input.PointerHeld)
        {
            _dragging = false;
            return;
        }
        if (Runtime.Ui.DragStartedOnUi)
        {
            _dragging = false;
            input.SetAxis(InputState.MouseX, 0f);
            input.SetAxis(InputState.MouseY, 0f);
            return;
        }
        if (_dragging)
        {
            Vector2 d = p - _last;
            input.SetAxis(InputState.MouseX, d.X * pixelScale);
            input.SetAxis(InputState.MouseY, -d.Y * pixelScale);
        }
        _dragging = true;
        _last = p;
    }
}
