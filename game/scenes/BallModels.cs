using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Scenes;

/// <summary>The look of ball model <c>i</c>: the in-level ball, the shop previews and the menu's showcase.</summary>
/// <remarks>
/// Built from <see cref="Looks"/>; the gameplay scene gives its balls this mesh and material too,
/// so a preview always shows the ball the player will roll.
/// </remarks>
internal static class BallModels
{
    /// <summary>Radius of a ball model (and of the ball that rolls) in metres.</summary>
    public const float Radius = 0.5f;

    /// <summary>The looks of the fourteen balls: 0-9 the diamond balls of the shop, 10-13 the ad balls.</summary>
    internal static readonly (string Name, Rgba Color, Rgba Second, Pattern Pattern)[] Looks =
    {
        ("Beach", Rgba.Hex("#ff8c1a"), Rgba.Hex("#ffffff"), Pattern.Stripes),
        ("Sky", Rgba.Hex("#1e88e5"), Rgba.Hex("#ffffff"), Pattern.Checks),
        ("Lime", Rgba.Hex("#43a047"), Rgba.Hex("#ffeb3b"), Pattern.Dots),
        ("Ruby", Rgba.Hex("#e53935"), Rgba.Hex("#212121"), Pattern.TwoTone),
        ("Grape", Rgba.Hex("#8e24aa"), Rgba.Hex("#f8bbd0"), Pattern.Stripes),
        ("Lagoon", Rgba.Hex("#00acc1"), Rgba.Hex("#e0f7fa"), Pattern.Dots),
        ("Bee", Rgba.Hex("#fdd835"), Rgba.Hex("#212121"), Pattern.Stripes),
        ("Candy", Rgba.Hex("#f06292"), Rgba.Hex("#ffffff"), Pattern.Checks),
        ("Navy", Rgba.Hex("#1a237e"), Rgba.Hex("#ffc107"), Pattern.TwoTone),
        ("Forest", Rgba.Hex("#2e7d32"), Rgba.Hex("#a5d6a7"), Pattern.Checks),
        ("Gold", Rgba.Hex("#ffc107"), Rgba.Hex("#fff59d"), Pattern.Dots),
        ("Silver", Rgba.Hex("#b0bec5"), Rgba.Hex("#263238"), Pattern.Stripes),
        ("Neon", Rgba.Hex("#d500f9"), Rgba.Hex("#00e5ff"), Pattern.TwoTone),
        ("Lava", Rgba.Hex("#212121"), Rgba.Hex("#ff6d00"), Pattern.Dots),
    };

    public static int Count => Looks.Length;

    public static Mesh MeshOf(int index) => Mesh.Sphere(Radius);

    public static Material MaterialOf(int index)
    {
        var (_, color, second, pattern) = Looks[index];
        return Material.Patterned(color, second, pattern, 0.2f, index >= 10 ? 0.15f : 0.35f);
    }

    public static string NameOf(int index) => Looks[index].Name;

    /// <summary>A drawn-only copy of ball model <paramref name="index"/> (no body, no controller), <paramref name="radius"/> metres round.</summary>
    public static SceneObject Create(Runtime runtime, int index, float radius, SceneObject? parent = null)
    {
        var ball = runtime.CreateObject($"Ball Model {index} {NameOf(index)}", parent);
        ball.AddComponent<MeshRenderer>().Set(MeshOf(index), MaterialOf(index));
        ball.Transform.LocalScale = Vector3.One * (radius / Radius);
        return ball;
    }
}
