/*
 * Checks the backdrop path from JSON text to scene objects. A small valid text is parsed by
 * LevelLoader and built by Backdrops under a root object, and broken variants of the same text
 * must be refused with the field named. The last test loads the shipped backdrops and then starts
 * the real menu scenes, looking their objects up by name, so renaming a piece in the shipped data
 * can break it.
 */
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Levels;
using Rollaway.Game.Levels.Pieces;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Rollaway.Tests.Game.Menus;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Scenes;

/// <summary>The menu scenes' scenery is data read by the level loader and built from the course pieces.</summary>
public sealed class BackdropTests
{
    /// <summary>
    /// This text must stay valid as it stands. The faulty cases below each swap one snippet of it,
    /// so their search strings have to match its spelling and spacing exactly.
    /// </summary>
    private const string Good = """
        { "name": "Test", "theme": { "preset": "TropicalMorning", "path": "#ffffff", "edge": "#ff0000" },
          "pieces": [ { "type": "prop", "id": "Rock", "position": [1, 2, 3], "parts": [
            { "id": "Top", "shape": "sphere", "position": [0, 1, 0], "size": [2, 2, 2], "color": "#888888", "spin": 30 } ] } ] }
        """;

    [Theory]
    [InlineData("\"size\": [2, 2, 2]", "\"size\": [2, 0, 2]", "pieces[0].parts[0].size: every part must be positive")]
    [InlineData("\"shape\": \"sphere\"", "\"shape\": \"blob\"", "pieces[0].parts[0].shape: expected one of \"box\", \"sphere\"")]
    [InlineData("\"color\": \"#888888\"", "\"colour\": \"#888888\"", "pieces[0].parts[0].colour: unknown field")]
    [InlineData("\"type\": \"prop\"", "\"type\": \"statue\"", "pieces[0].type: unknown piece type \"statue\"")]
    [InlineData("\"preset\": \"TropicalMorning\"", "\"preset\": \"Noon\"", "theme.preset: must be one of")]
    [InlineData("\"name\": \"Test\",", "", "name: missing")]
    public void A_bad_backdrop_stops_with_the_field_and_the_fault(string find, string replace, string expected)
    {
        string json = Good.Replace(find, replace, StringComparison.Ordinal);
        // Replace returns the text unchanged when nothing matches. This catches a row whose search
        // string has gone stale, before it is mistaken for a loader that accepts bad data.
        Assert.NotEqual(Good, json);
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.ParseBackdrop("menu.json", json));
        // Only the start of a problem is compared, so the loader may add detail after it, such as
        // the list of allowed presets.
        Assert.Contains(e.Problems, p => p.StartsWith(expected, StringComparison.Ordinal));
        Assert.Contains("menu.json", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_prop_is_built_with_its_parts_placed_under_it_drawn_and_turning()
    {
        BackdropFile backdrop = LevelLoader.ParseBackdrop("test.json", Good);
        using var host = new GameHost();
        var root = host.Runtime.CreateObject("Backdrop");
        Backdrops.Build(host.Runtime, backdrop, root);

        Transform rock = root.Transform.Find("Rock")!;
        Assert.Equal(new Vector3(1, 2, 3), rock.Position);
        // The prop itself is just a holder that places its parts. Only the parts are drawn.
        Assert.Null(rock.SceneObject.GetComponent<MeshRenderer>());
        Transform top = rock.Find("Top")!;
        // The part's position is relative to the prop: (1, 2, 3) plus (0, 1, 0) gives (1, 3, 3).
        Assert.Equal(new Vector3(1, 3, 3), top.Position);
        MeshRenderer look = top.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(Mesh.Sphere(1f), look.Mesh);
        Assert.Equal(Rgba.Hex("#888888"), look.Material.Color);
        Assert.False(look.CastShadow);
        // The part's "spin" of 30 arrives as the turntable's speed in degrees per second.
        Assert.Equal(30f, top.SceneObject.GetComponent<Rollaway.Game.Flow.Turntable>()!.DegreesPerSecond);
    }

    [Fact]
    public void The_menu_and_the_shop_stand_on_their_shipped_backdrops()
    {
        foreach (string name in new[] { Backdrops.Menu, Backdrops.Selection })
        {
            BackdropFile file = Backdrops.Load(GameplayRig.ContentRoot, name);
            Assert.NotEmpty(file.Pieces);
            // Shipped backdrops may hold props only, so a course piece of another type slipped
            // into one fails here.
            Assert.All(file.Pieces, p => Assert.IsType<PropPiece>(p));
        }

        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Privacy, 1));
        rig.Start(GameScenes.Menu);
        SceneObject world = rig.Runtime.FindByName("Backdrop")!;
        Assert.NotNull(world.Transform.Find("Island")!.Find("Boat")!.Find("Sail")!.SceneObject.GetComponent<MeshRenderer>());
        // The diamonds are counted by name prefix among the island's direct children, so nesting
        // them deeper would also change the count.
        Assert.Equal(7, world.Transform.Find("Island")!.Children.Count(c => c.SceneObject.Name.StartsWith("Diamond ", StringComparison.Ordinal)));
        rig.Start(GameScenes.Selection);
        Assert.NotNull(rig.Runtime.FindByName("Backdrop")!.Transform.Find("Far Island")!.Find("Far Hill"));
    }
}
