using System.Numerics;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>The physical side of the pieces: solid boxes, trigger volumes and code-driven (kinematic) bodies.</summary>
public static class PieceBodies
{
    /// <summary>A solid box collider (static unless a rigid body is on the object or above it).</summary>
    public static BoxCollider SolidBox(SceneObject obj, Vector3 size, Vector3 centre = default)
    {
        var c = obj.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = centre;
        return c;
    }

    /// <summary>A box trigger volume: reports the ball entering and leaving, never pushes.</summary>
    public static BoxCollider TriggerBox(SceneObject obj, Vector3 size, Vector3 centre = default)
    {
        var c = obj.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = size;
        c.Center = centre;
        return c;
    }

    /// <summary>A solid box on a kinematic body, moved by code, that pushes the ball.</summary>
    public static BoxCollider KinematicBox(SceneObject obj, Vector3 size)
    {
        Kinematic(obj);
        return SolidBox(obj, size);
    }

    /// <summary>A solid sphere on a kinematic body, moved by code (or its parent), that pushes the ball.</summary>
    public static SphereCollider KinematicSphere(SceneObject obj, float radius)
    {
        Kinematic(obj);
        var c = obj.AddComponent<SphereCollider>();
        c.Radius = radius;
        return c;
    }

    private static RigidBody Kinematic(SceneObject obj)
    {
        var body = obj.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return body;
    }
}
