using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;

namespace Rollaway.Game.Shop;

/// <summary>
/// Shows a ball model turning slowly behind a card of the shop, placed every frame so that it sits in the
/// card's window at any window size.
/// </summary>
/// <remarks>
/// Lives on the card's window object; the model is a child of it, so hiding the panel hides the model too.
/// The model fills <see cref="Fill"/> of the window's height, <see cref="Depth"/> metres in front of the main camera.
/// </remarks>
public sealed class BallPreview : Component
{
    /// <summary>The drawn ball.</summary>
    public SceneObject model = null!;

    /// <summary>Turning speed in degrees per second of real time.</summary>
    public float DegreesPerSecond = 45f;

    /// <summary>Distance in front of the camera, in metres.</summary>
    public float Depth = 8f;

    /// <summary>Share of the window's height the ball fills.</summary>
    public float Fill = 0.78f;

    /// <summary>Radius of the model's mesh at scale 1.</summary>
    public float MeshRadius = 0.5f;

    private float _angle;

    protected override void OnAfterFrame()
    {
        SceneObject? cameraObj = Runtime.MainCamera;
        Camera? camera = cameraObj?.GetComponent<Camera>();
        if (cameraObj is null || camera is null) return;

        PixelRect rect = UiRect.ScreenRectOf(SceneObject);
        Vector2 screen = Runtime.Input.ScreenSize;
        if (screen.X <= 0f || screen.Y <= 0f) return;

        Transform view = cameraObj.Transform;
        Vector3 forward = view.Forward;
        Vector3 up = view.Up;
        // The picture's right is the camera's own right axis
        Vector3 right = view.Right;
        float halfHeight = MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * Depth;
        float halfWidth = halfHeight * screen.X / screen.Y;
        Vector2 centre = rect.Centre;
        float x = (centre.X / screen.X * 2f - 1f) * halfWidth;
        float y = (1f - centre.Y / screen.Y * 2f) * halfHeight;

        float radius = rect.Height / screen.Y * halfHeight * Fill;
        _angle = (_angle + DegreesPerSecond * Clock.UnscaledDeltaTime) % 360f;
        Transform t = model.Transform;
        t.Position = view.Position + forward * Depth + right * x + up * y;
        t.Rotation = Quaternion.CreateFromYawPitchRoll(_angle * MathF.PI / 180f, 0.35f, 0.2f);
        t.LocalScale = Vector3.One * (radius / MeshRadius);
    }
}
