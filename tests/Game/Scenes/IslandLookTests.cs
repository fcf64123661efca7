/*
 * Proves by sampling that the missing half of each grass dome cannot be seen. The test goes
 * through the courses of the shipped levels, pairs each "Grass" renderer with the "Sand" beside
 * it, and takes points on the lower half of the grass sphere. Placed carries a point from mesh
 * space to the world, and the inverse of the sand's placement carries it on into the sand's own
 * space, where being inside means lying less than 0.5 from the centre.
 */
using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Scenes;

/// <summary>An island's grass is drawn as a dome: the half left out must lie hidden inside the island's sand.</summary>
public sealed class IslandLookTests
{
    [Fact]
    public void Every_islands_grass_is_a_dome_whose_missing_lower_half_lies_inside_its_sand()
    {
        using var rig = new GameplayRig();
        int islands = 0;
        for (int i = 0; i < rig.Scene.Levels.Count; i++)
        {
            // Course builds a level on demand and leaves it switched off, hence the search through
            // inactive objects below.
            SceneObject root = rig.Scene.Course(i).Root;
            foreach (MeshRenderer grass in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.SceneObject.Name == "Grass"))
            {
                SceneObject island = grass.Transform.Parent!.SceneObject;
                // Single also fails when an island has no sand or more than one.
                MeshRenderer sand = island.Transform.Children.Select(c => c.SceneObject.GetComponent<MeshRenderer>())
                    .Single(r => r is not null && r.SceneObject.Name == "Sand")!;
                Assert.Equal(MeshShape.Dome, grass.Mesh.Shape);
                Assert.True(Matrix4x4.Invert(Placed(sand), out Matrix4x4 intoSand));
                Matrix4x4 grassPlaced = Placed(grass);
                // The lower half of the unit sphere the dome is cut from, its rim included
                for (int ring = 0; ring <= 8; ring++)
                {
                    // Ring 0 is the rim at latitude 0, ring 4 lies at -45 degrees and ring 8 is
                    // the bottom pole.
                    float lat = -MathF.PI / 2f * ring / 8f;
                    for (int s = 0; s < 24; s++)
                    {
                        float a = s / 24f * MathF.Tau;
                        Vector3 unit = 0.5f * new Vector3(MathF.Cos(lat) * MathF.Cos(a), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(a));
                        Vector3 inSand = Vector3.Transform(Vector3.Transform(unit, grassPlaced), intoSand);
                        Assert.True(inSand.Length() < 0.5f, $"level {i + 1}: the grass's lower half shows out of the sand at {Vector3.Transform(unit, grassPlaced)}");
                    }
                }
                islands++;
            }
        }
        // Keeps the test from passing when the search by name finds few or no islands.
        Assert.True(islands >= 15, $"only {islands} islands in the shipped levels");
    }

    private static Matrix4x4 Placed(MeshRenderer r)
    {
        Transform t = r.Transform;
        // System.Numerics applies the leftmost matrix first: size and scale, then rotation, then
        // translation. Another order would shear or displace the sampled points.
        return Matrix4x4.CreateScale(r.Mesh.Size) * Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
    }
}
