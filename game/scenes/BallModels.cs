using Rollaway.Game.Scenes.Gameplay;
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Scenes;

/// <summary>The look of ball model <c>i</c>: the in-level ball, the shop previews and the menu's showcase.</summary>
/// <remarks>
/// Built from <see cref="GameplayScene.BallLooks"/>; the gameplay scene gives its balls this mesh and material too,
/// so a preview always shows the ball the player will roll.
/// </remarks>
internal static class BallModels
{
    public static int Count => GameplayScene.BallLooks.Length;

    public static Mesh MeshOf(int index) => Mesh.Sphere(GameplayScene.BallRadius);

    public static Material MaterialOf(int index)
    {
        var (_, color, second, pattern) = GameplayScene.BallLooks[index];
        return Material.Patterned(color, second, pattern, 0.2f, index >= 10 ? 0.15f : 0.35f);
    }

    public static string NameOf(int index) => GameplayScene.BallLooks[index].Name;

    /// <summary>A drawn-only copy of ball model <paramref name="index"/> (no body, no controller), <paramref name="radius"/> metres round.</summary>
    public static SceneObject Create(Runtime runtime, int index, float radius, SceneObject? parent = null)
    {
        var ball = runtime.CreateObject($"Ball Model {index} {NameOf(index)}", parent);
        ball.AddComponent<MeshRenderer>().Set(MeshOf(index), MaterialOf(index));
        ball.Transform.LocalScale = Vector3.One * (radius / GameplayScene.BallRadius);
        return ball;
    }
}
