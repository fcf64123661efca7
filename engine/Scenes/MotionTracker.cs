using System.Numerics;

namespace Rollaway.Engine.Scenes;

/// <summary>
/// Remembers where transforms moved by physics-step work stood after the last two steps, so a window can draw
/// them in between (physics runs at 50 steps a second, the screen at 60 or more).
/// </summary>
/// <remarks>
/// Game code always sees the true transforms; only drawing blends. A transform changed outside the physics
/// steps since the last step is drawn where it is. Rigid bodies keep their own poses; this covers everything
/// else that physics-step work moves: platform groups, the follow camera in its physics-step mode, swinging parts.
/// </remarks>
internal sealed class MotionTracker
{
    private readonly Runtime _runtime;
    // Records of transforms that stopped moving, kept for the next one that starts (a platform pausing at its ends);
    // a level's worth is made up front, so a mover starting in the middle of play allocates nothing
    private const int Reserve = 64;
    private readonly List<Transform> _moving = new(Reserve);
    private readonly Stack<Record> _free = new(Reserve);
    private long _step;

    internal MotionTracker(Runtime runtime)
    {
        _runtime = runtime;
        for (int i = 0; i < Reserve; i++) _free.Push(new Record());
    }

    /// <summary>Number of transforms being followed for drawing.</summary>
    public int Count => _moving.Count;

    internal sealed class Record
    {
        public Vector3 PreviousPosition, Position;
        public Quaternion PreviousRotation, Rotation;
        public long Step;
        public bool HasPrevious;
        public bool MovedSinceStep;
    }

    internal void Touched(Transform t)
    {
        if (_runtime.Clock.InPhysicsStep)
        {
            if (t.Motion is null)
            {
                t.Motion = _free.Count > 0 ? _free.Pop() : new Record();
                _moving.Add(t);
            }
            t.Motion.Step = _step;
        }
        else if (t.Motion is not null)
        {
            t.Motion.MovedSinceStep = true;
        }
    }

    /// <summary>Before a step: the pose after the last step becomes the previous one.</summary>
    internal void BeginStep()
    {
        _step++;
        for (int i = 0; i < _moving.Count; i++)
        {
            Record r = _moving[i].Motion!;
            r.PreviousPosition = r.Position;
            r.PreviousRotation = r.Rotation;
        }
    }

    /// <summary>After a step: record where every followed transform stands; drop those that stopped moving.</summary>
    internal void EndStep()
    {
        for (int i = _moving.Count - 1; i >= 0; i--)
        {
            Transform t = _moving[i];
            Record r = t.Motion!;
            if (!t.SceneObject.Exists || _step - r.Step > 2)
            {
                t.Motion = null;
                _moving.RemoveAt(i);
                Free(r);
                continue;
            }
            r.Position = t.Position;
            r.Rotation = t.Rotation;
            if (!r.HasPrevious)
            {
                // Its first moving step: nothing to blend from yet
                r.PreviousPosition = r.Position;
                r.PreviousRotation = r.Rotation;
                r.HasPrevious = true;
            }
            r.MovedSinceStep = false;
        }
    }

    /// <summary>The world pose to draw a transform at, between the last two steps; false when it should be drawn where it is.</summary>
    public bool TryGetDrawPose(Transform t, float alpha, out Vector3 position, out Quaternion rotation)
    {
        Record? r = t.Motion;
        if (r is null || !r.HasPrevious || r.MovedSinceStep)
        {
            position = default;
            rotation = default;
            return false;
        }
        alpha = Math.Clamp(alpha, 0f, 1f);
        position = Vector3.Lerp(r.PreviousPosition, r.Position, alpha);
        rotation = Quaternion.Slerp(r.PreviousRotation, r.Rotation, alpha);
        return true;
    }

    internal void Clear()
    {
        foreach (Transform t in _moving)
        {
            Free(t.Motion!);
            t.Motion = null;
        }
        _moving.Clear();
    }

    private void Free(Record r)
    {
        r.PreviousPosition = r.Position = default;
        r.PreviousRotation = r.Rotation = default;
        r.HasPrevious = false;
        r.MovedSinceStep = false;
        _free.Push(r);
    }
}
