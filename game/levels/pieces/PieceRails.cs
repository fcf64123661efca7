using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Levels;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>Low striped rails along the sides of a box of path, and pillars under it.</summary>
public static class PieceRails
{
    /// <summary>The side names a level file may use: the box's own -x, +x, -z and +z sides.</summary>
    public static readonly string[] Sides = { "-x", "+x", "-z", "+z" };

    /// <summary>Height of a rail over the path.</summary>
    public const float Height = 0.6f;

    /// <summary>Weathered wood of the pillars under the path.</summary>
    public static readonly Rgba PillarColor = Rgba.Hex("#8a6a4f");

    /// <summary>Thickness of a rail.</summary>
    public const float Thickness = 0.3f;

    /// <summary>Builds a rail on each named side of a box of <paramref name="size"/> centred on <paramref name="obj"/>.</summary>
    public static void Build(PieceContext context, SceneObject obj, Vector3 size, IEnumerable<string> sides)
    {
        float y = size.Y * 0.5f + Height * 0.5f;
        foreach (string side in sides)
        {
            bool alongZ = side is "-x" or "+x";
            float sign = side[0] == '-' ? -1f : 1f;
            Vector3 local = alongZ
                ? new Vector3(sign * (size.X * 0.5f - Thickness * 0.5f), y, 0f)
                : new Vector3(0f, y, sign * (size.Z * 0.5f - Thickness * 0.5f));
            Vector3 railSize = alongZ ? new Vector3(Thickness, Height, size.Z) : new Vector3(size.X, Height, Thickness);
            var rail = context.Runtime.CreateObject($"Rail {side}", obj);
            rail.Transform.LocalPosition = local;
            PieceLooks.Box(rail, railSize, context.Theme.Edge, SurfacePattern.Checks, Rgba.White);
            PieceBodies.SolidBox(rail, railSize);
        }
    }

    /// <summary>Pillars from the underside of a flat box down to the height <paramref name="bottom"/>, at its corners and about every 8 metres.</summary>
    public static void Pillars(PieceContext context, SceneObject obj, Vector3 centre, Vector3 size, float bottom)
    {
        float top = centre.Y - size.Y * 0.5f;
        float height = top - bottom;
        if (height <= 0.1f) return;
        Rgba color = PillarColor;
        foreach (float x in Spots(size.X))
        {
            foreach (float z in Spots(size.Z))
            {
                var pillar = context.Runtime.CreateObject("Pillar", obj);
                pillar.Transform.Position = new Vector3(centre.X + x, bottom + height * 0.5f, centre.Z + z);
                PieceLooks.Cylinder(pillar, new Vector3(0.7f, height, 0.7f), color, SurfacePattern.Plain, color);
            }
        }
    }

    /// <summary>How many pillars <see cref="Pillars"/> puts under a box of <paramref name="size"/>.</summary>
    public static int PillarCount(Vector3 size) => Spots(size.X).Count() * Spots(size.Z).Count();

    private static IEnumerable<float> Spots(float length)
    {
        float half = length * 0.5f - 0.6f;
        if (half <= 0f)
        {
            yield return 0f;
            yield break;
        }
        int gaps = Math.Max(1, (int)MathF.Round(2f * half / 8f));
        for (int i = 0; i <= gaps; i++) yield return -half + 2f * half * i / gaps;
    }
}
