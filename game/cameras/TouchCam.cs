using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Flow;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Cameras;

/// <summary>The touch-drag camera: orbits the ball as the player drags, zooms with the wheel and pulls in behind scenery.</summary>
/// <remarks>
/// <para>Each time it is enabled it starts from the yaw and pitch of the current level's entry of
/// <see cref="cameraStartPositions"/>, which a checkpoint can turn. Then every frame, after all other per-frame work,
/// a held drag turns the wanted yaw and pitch (the pitch held within <see cref="yMinLimit"/>..<see cref="yMaxLimit"/>),
/// the yaw eases a tenth of the way toward its wanted value along the shorter arc, the wheel sets the wanted distance
/// within <see cref="distanceMin"/>..<see cref="distanceMax"/>, and anything solid between the ball and the camera
/// shortens it by the distance to the obstruction. The keypad plus and minus keys widen and narrow the field of view.</para>
/// <para>It registers as <see cref="instance"/> when created, so a checkpoint can turn its start direction while
/// another camera is in use.</para>
/// </remarks>
public sealed class TouchCam : Component
{
    /// <summary>The first touch-drag camera started.</summary>
    [ThreadStatic]
    public static TouchCam? instance;

    /// <summary>The ball: the object tagged "Player", found before the first frame.</summary>
    public Transform? target;

    public float targetdistance = 5f;
    public float xSpeed = 120f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float distanceMin = 0.5f;
    public float distanceMax = 15f;
    public float ScrollSensativity = 4f;

    /// <summary>One orientation marker per level, by level index; only its orientation is used.</summary>
    public Transform[] cameraStartPositions = Array.Empty<Transform>();

    private float x;
    private float y;
    private float targetx;
    private float targety;
    private float distance = 5f;

    internal float Yaw => x;
    internal float Pitch => y;
    internal float WantedYaw => targetx;
    internal float Distance => distance;

    protected override void OnCreated() => Register();

    protected override void OnFirstFrame()
    {
        Register();
        target = Runtime.FindWithTag(Tags.Player)?.Transform;
    }

    protected override void OnEnabled()
    {
        Vector3 angles = cameraStartPositions[GameLevels.instance!.currentLevelIndex].EulerAngles;
        x = targetx = angles.Y;
        // Euler angles read 0..360: a marker tilted up reads near 360 and would clamp to the steepest pitch
        y = targety = angles.X > 180f ? angles.X - 360f : angles.X;
    }

    protected override void OnAfterFrame()
    {
        InputState input = Runtime.Input;
        if (target is not null) Follow(input, target);
        Camera? camera = GetComponent<Camera>();
        if (camera is null) return;
        if (input.IsKeyHeld(Key.KeypadPlus)) camera.FieldOfView += 0.3f;
        if (input.IsKeyHeld(Key.KeypadMinus)) camera.FieldOfView -= 0.3f;
    }

    /// <summary>An angle brought once toward -360..360, then clamped to [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    private void Follow(InputState input, Transform ball)
    {
        if (input.PointerHeld)
        {
            float mx = input.GetAxis(InputState.MouseX);
            float my = input.GetAxis(InputState.MouseY);
            targetx += mx * xSpeed * distance * 0.02f * (5f / (distance + 2f));
            targety -= my * ySpeed * 0.02f;
        }
        targety = ClampAngle(targety, yMinLimit, yMaxLimit);
        x = LerpAngle(x, targetx, 0.1f);
        y = LerpAngle(y, targety, 1f);
        Quaternion rotation = Angles.FromEuler(y, x, 0f);

        float scroll = input.GetAxis(InputState.MouseScrollWheel);
        targetdistance = Math.Clamp(targetdistance - scroll * ScrollSensativity, distanceMin, distanceMax);
        distance += (targetdistance - distance) * 0.1f;

        Vector3 ballPosition = ball.Position;
        if (LineCast(ball, ballPosition, Transform.Position, out LineCastHit hit)) targetdistance -= hit.Distance;

        Vector3 position = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + ballPosition;
        Transform.Rotation = rotation;
        Transform.Position = position;
    }

    private bool LineCast(Transform ball, Vector3 from, Vector3 to, out LineCastHit hit)
    {
        // The cast starts inside the ball, which must not count as scenery
        RigidBody? body = ball.SceneObject.GetComponent<RigidBody>();
        return body is null ? Runtime.Physics.LineCast(from, to, out hit) : Runtime.Physics.LineCast(from, to, out hit, body);
    }

    private static float LerpAngle(float a, float b, float t) => a + Angles.DeltaAngle(a, b) * Math.Clamp(t, 0f, 1f);

    private void Register()
    {
        if (!IsAlive(instance)) instance = this;
    }
}
