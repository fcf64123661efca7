using System.Globalization;
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Levels.Pieces;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Rollaway.Game.Scenes.Gameplay;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Scenes;

/// <summary>
/// The gameplay scene builds only the course of the level it plays. That course must be the one a build of every
/// course gives: same objects, names, tags, placements and components, in the same order.
/// </summary>
public sealed class LazyCourseTests
{
    public static TheoryData<int> EveryLevel()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < GameplayRig.ShippedLevels.Count; i++) data.Add(i);
        return data;
    }

    /// <summary>Every course of the shipped levels built into one scene, the way the scene was built before it went lazy.</summary>
    private static readonly Lazy<string[]> EveryCourse = new(() =>
    {
        (GameHost host, GameplayScene scene) = Built(0);
        using (host)
        {
            return Enumerable.Range(0, scene.Levels.Count).Select(i => Describe(scene.Course(i).Root)).ToArray();
        }
    });

    /// <summary>The scene for level <paramref name="played"/> just as it was built: no frame has run, so nothing has moved yet.</summary>
    private static (GameHost Host, GameplayScene Scene) Built(int played)
    {
        var host = new GameHost();
        host.Runtime.Prefs.SetInt(PrefKeys.SelectedLevel, played);
        GameplayScene? scene = null;
        host.Runtime.RegisterScene(GameScenes.Gameplay, new SceneDefinition("Gameplay", c => scene = GameplayScene.Build(c.Runtime, GameplayRig.ShippedLevels)));
        host.Runtime.LoadSceneNow(GameScenes.Gameplay);
        return (host, scene!);
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void The_played_course_is_built_as_a_build_of_every_course_builds_it_and_no_other_course_is(int level)
    {
        string expected = EveryCourse.Value[level];
        (GameHost host, GameplayScene scene) = Built(level);
        using var _ = host;

        Assert.True(scene.Levels[level].IsBuilt);
        Assert.Equal(expected, Describe(scene.Levels[level].Root));

        // The controller still has one object per level in play order; the others hold only their start markers
        Assert.Equal(scene.LevelFiles.Count, scene.Controller.Levels.Length);
        for (int i = 0; i < scene.Levels.Count; i++)
        {
            Assert.Same(scene.Levels[i].Root, scene.Controller.Levels[i]);
            Assert.Equal("Level " + (i + 1).ToString(CultureInfo.InvariantCulture), scene.Levels[i].Root.Name);
            if (i == level) continue;
            Assert.False(scene.Levels[i].IsBuilt);
            Assert.Equal(new[] { "Ball Start", "Camera Start", "Free Look Start" }, scene.Levels[i].Root.Transform.Children.Select(c => c.SceneObject.Name));
        }

        // Asked for later, another course comes out as the full build has it too, and stays off
        int other = (level + 1) % scene.Levels.Count;
        LevelBuild late = scene.Course(other);
        Assert.Equal(EveryCourse.Value[other], Describe(late.Root));
        Assert.False(late.Root.ActiveInHierarchy);
        Assert.All(late.Drums, d => Assert.Same(scene.CameraObject, d.GetComponent<Rollaway.Game.LevelRun.Destruction>()!.Cam));
    }

    [Fact]
    public void The_level_shown_is_the_one_whose_course_was_built_even_when_the_store_changes_before_the_first_frame()
    {
        (GameHost host, GameplayScene scene) = Built(2);
        using var _ = host;
        // Another copy of the game (or a bad write) changes the stored level between the build and the first frame
        host.Runtime.Prefs.SetInt(PrefKeys.SelectedLevel, 5);
        host.StepFrames(2);

        Assert.Equal(2, scene.PlayedLevel);
        Assert.Equal(2, scene.Controller.currentLevelIndex);
        Assert.Equal(new[] { 2 }, Enumerable.Range(0, scene.Levels.Count).Where(i => scene.Levels[i].Root.ActiveSelf));
        Assert.True(scene.Levels[2].IsBuilt);
        Assert.Equal("3", scene.LevelNumberLabel.Text);
        Assert.Equal(2, host.Runtime.Prefs.GetInt(PrefKeys.SelectedLevel));
    }

    /// <summary>One line per object under <paramref name="root"/>, depth first: path, tag, active flag, world placement and component types.</summary>
    private static string Describe(SceneObject root)
    {
        var lines = new List<string>();
        void Walk(Transform t, string path)
        {
            SceneObject o = t.SceneObject;
            string at = path + "/" + o.Name;
            lines.Add(string.Join(" | ", at, o.Tag, o.ActiveSelf ? "on" : "off", Show(t.Position), Show(t.Rotation), Show(t.LocalScale),
                string.Join(",", o.Components.Select(c => c.GetType().Name))));
            foreach (Transform child in t.Children) Walk(child, at);
        }
        Walk(root.Transform, "");
        return string.Join("\n", lines);
    }

    private static string Show(Vector3 v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static string Show(Quaternion q) => new Vector4(q.X, q.Y, q.Z, q.W).ToString("R", CultureInfo.InvariantCulture);
}
