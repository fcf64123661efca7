using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.Physics;

/// <summary>The base of shapes that take part in physics: solid colliders and trigger volumes.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports enter and leave and never pushes.</summary>
    public bool IsTrigger { get; set; }
}
