/*
 * Checks that the names the game uses for sounds, particle effects, themes and recipes match what
 * is registered. One test compares the sound constants with the recipes by reflection; another
 * starts the real scenes, gathers every clip and preset found on their objects and looks each up
 * in the runtime's banks. The rest cover the failure side, where an unknown effect or theme throws
 * and an unknown sound only logs, and the replacement rule of NamedBank.
 */
using System.Reflection;
using Rollaway.Engine;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Levels;
using Rollaway.Game.Media;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Rollaway.Tests.Game.Menus;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Media;

/// <summary>The game's sounds, effects and themes reach the runtime by name; a name nobody registered is reported, not silently skipped.</summary>
public sealed class GameMediaTests
{
    [Fact]
    public void Every_sound_id_of_the_game_has_exactly_one_recipe()
    {
        // Takes the public string constants, whose values are the sound ids. Both lists are sorted
        // the same way and compared item by item, so a constant without a recipe, a recipe without
        // a constant and a name used twice all fail.
        string[] ids = typeof(GameSounds).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Order(StringComparer.Ordinal)
            .ToArray();
        string[] recipes = GameSounds.Recipes.Select(r => r.Name).Order(StringComparer.Ordinal).ToArray();

        Assert.Equal(ids, recipes);
        Assert.All(GameSounds.Recipes, r => Assert.True(r.Length > 0f && r.Layers.Count > 0, $"{r.Name} is empty"));
    }

    [Fact]
    public void Every_sound_effect_and_theme_the_scenes_use_is_registered()
    {
        // Needs the real gameplay scene, since its courses are searched below.
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Privacy, 1), realGameplay: true);
        var clips = new HashSet<string>();
        var effects = new HashSet<string>();
        foreach (int scene in new[] { GameScenes.Menu, GameScenes.Selection, GameScenes.Gameplay })
        {
            rig.Start(scene);
            rig.Run(0.2f);
            // The scene builds only the played level's course: look at every course
            if (scene == GameScenes.Gameplay)
            {
                // Called for what it builds, not for its result; it has to run before the objects
                // are walked, or the clips and effects of the unplayed courses would be missed.
                for (int i = 0; i < rig.Gameplay.Levels.Count; i++) rig.Gameplay.Course(i);
            }
            foreach (SceneObject obj in rig.Runtime.Objects)
            {
                foreach (Component c in obj.Components)
                {
                    // The patterns match only a name that is set, so sources and particle systems
                    // with none are left out.
                    if (c is AudioSource { Clip: { } clip }) clips.Add(clip);
                    if (c is ParticleSystem { Preset: { } preset }) effects.Add(preset);
                }
            }
        }

        Assert.All(clips, clip => Assert.True(rig.Runtime.Sounds.Contains(clip), rig.Runtime.Sounds.UnknownMessage(clip)));
        Assert.All(effects, name => Assert.True(rig.Runtime.ParticleEffects.Contains(name), rig.Runtime.ParticleEffects.UnknownMessage(name)));
        // The scenes do play the game's sounds and effects (so the check above looked at something)
        Assert.Contains(GameSounds.Click, clips);
        Assert.Contains(GameSounds.LevelMusic, clips);
        Assert.Contains(GameEffects.Explosion, effects);
        Assert.Contains(GameEffects.Sparkle, effects);
        // An unregistered sound is logged with this prefix when played, so its absence also covers
        // what the scenes played while they ran.
        Assert.DoesNotContain(rig.LogLines, l => l.StartsWith("Audio:", StringComparison.Ordinal));
        Assert.All(GameplayRig.ShippedLevels, l => Assert.True(rig.Runtime.LightingThemes.Contains(l.Theme.Preset), l.Name));
    }

    [Fact]
    public void An_unknown_sound_effect_or_theme_name_is_reported_with_the_name()
    {
        using var runtime = new Runtime();
        runtime.Log.EchoToConsole = false;
        GameMedia.Register(runtime);
        SceneObject obj = runtime.CreateObject("Thing");

        // The message names the kind of bank and the name asked for, and lists registered names
        // such as Confetti, so a typing error can be put right from the message alone.
        var effect = Assert.Throws<KeyNotFoundException>(() => obj.AddComponent<ParticleSystem>().ApplyPreset("Fireworks"));
        Assert.Contains("particle effect", effect.Message);
        Assert.Contains("\"Fireworks\"", effect.Message);
        Assert.Contains("\"Confetti\"", effect.Message);

        var theme = new LevelTheme { Preset = "Dusk", Path = Rgba.White, Edge = Rgba.White };
        var lighting = Assert.Throws<KeyNotFoundException>(() => theme.Lighting(runtime.LightingThemes));
        Assert.Contains("\"Dusk\"", lighting.Message);
        Assert.Contains("\"Sunset\"", lighting.Message);

        // A sound nobody registered stays silent and is logged once, however often it is played
        AudioSource source = obj.AddComponent<AudioSource>();
        source.Clip = "boing";
        source.Play();
        source.Stop();
        source.Play();
        Assert.Single(runtime.Log.Lines, l => l.Text.StartsWith("Audio:", StringComparison.Ordinal) && l.Text.Contains("\"boing\""));
        // Asking for the length of an unknown sound gives zero and does not throw, unlike the
        // effect and theme lookups above.
        Assert.Equal(0f, runtime.Sounds.LengthOf("boing"));
    }

    [Fact]
    public void Registering_again_replaces_by_name_and_keeps_the_order()
    {
        // The second argument tells the bank how to read an item's name, which is its key.
        var bank = new NamedBank<LightingTheme>("lighting theme", t => t.Name);
        bank.RegisterAll(GameThemes.All);
        // The copy keeps the name Sunset, so registering it replaces the old theme in its place
        // instead of adding one at the end.
        LightingTheme darker = GameThemes.Sunset with { SunIntensity = 0.5f };
        bank.Register(darker);

        Assert.Equal(GameThemes.All.Select(t => t.Name), bank.Names);
        Assert.Same(darker, bank.Get("Sunset"));
        // A blank name is refused at registration.
        Assert.Throws<ArgumentException>(() => bank.Register(darker with { Name = " " }));
    }
}
