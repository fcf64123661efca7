using Rollaway.Engine;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Levels;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Rollaway.Tests.Game.Menus;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Scenes;

/// <summary>
/// Every label the menus, the shop, the level list and the level's interface build, popups and tags included, reads
/// on what lies behind it: the fills of its button, card or panel, laid over one another, and where those let the
/// scene through, over the scene's sky, sea and course colours; an outline stands between the letters and what lies
/// behind. Body text wants 4.5:1, large text (24 px, or 18.7 px bold) 3:1.
/// </summary>
public sealed class SceneTextContrastTests
{
    [Fact]
    public void Every_label_of_the_menu_and_its_popups_reads_on_what_lies_behind_it()
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Privacy, 1));
        rig.Start(GameScenes.Menu);
        AssertAllRead(rig.Runtime, SceneColours(Backdrops.Load(GameplayRig.ContentRoot, Backdrops.Menu).Theme, rig.Runtime));
    }

    [Fact]
    public void Every_label_of_the_shop_the_level_list_and_their_popups_reads_on_what_lies_behind_it()
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Privacy, 1));
        rig.Start(GameScenes.Menu).AdsReady();
        rig.Start(GameScenes.Selection);
        AssertAllRead(rig.Runtime, SceneColours(Backdrops.Load(GameplayRig.ContentRoot, Backdrops.Selection).Theme, rig.Runtime));
    }

    // The house ads lie over the menu: the banner over its scene, the full-screen ones on their own cards
    [Fact]
    public void Every_label_of_the_house_ads_reads_on_what_lies_behind_it()
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Privacy, 1), localAds: true);
        rig.Start(GameScenes.Menu);
        rig.Host.StepFrames(2);
        SceneObject ads = rig.Runtime.Objects.Single(o => o.Name == "HouseAds");
        Assert.True(ads.GetComponentsInChildren<Label>(includeInactive: true).Count >= 5, "the house ads have fewer labels than their titles and buttons");
        AssertAllRead(rig.Runtime, SceneColours(Backdrops.Load(GameplayRig.ContentRoot, Backdrops.Menu).Theme, rig.Runtime));
    }

    // The interface of a level lies over that level's sky, sea and course: every level's colours count
    [Fact]
    public void Every_label_of_the_level_interface_pause_menu_and_result_popups_reads_over_every_levels_sky_sea_and_course()
    {
        using var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, 0));
        var scene = GameplayRig.ShippedLevels.SelectMany(l => SceneColours(l.Theme, rig.Runtime)).Distinct().ToList();
        AssertAllRead(rig.Runtime, scene);
    }

    private static List<Rgba> SceneColours(LevelTheme theme, Runtime runtime)
    {
        LightingTheme light = theme.Lighting(runtime.LightingThemes);
        var colours = new List<Rgba> { light.SkyTop, light.SkyHorizon, light.FogColor, light.WaterShallow, light.WaterDeep, theme.Path, theme.Edge };
        if (theme.PathAlt is { } alt) colours.Add(alt);
        return colours;
    }

    private static void AssertAllRead(Runtime runtime, IReadOnlyList<Rgba> scene)
    {
        var labels = runtime.Objects.Where(o => o.Transform.Parent is null)
            .SelectMany(o => o.GetComponentsInChildren<Label>(includeInactive: true)).ToList();
        Assert.True(labels.Count > 20, $"only {labels.Count} labels found");
        var faults = new List<string>();
        foreach (Label label in labels)
        {
            bool large = label.FontSize >= 24f || (label.Bold && label.FontSize >= 18.7f);
            float needed = large ? 3f : 4.5f;
            foreach (var (state, fills, alpha) in States(label))
            {
                foreach (Rgba behind in Behind(fills, label, scene))
                {
                    Rgba text = Over(label.Color with { A = (byte)(label.Color.A * alpha) }, behind);
                    float ratio = UiKit.Contrast(text, behind);
                    if (ratio < needed)
                    {
                        faults.Add($"{PathOf(label.SceneObject)} \"{label.Text}\"{state}: {ratio:0.00}:1 on {behind}, wants {needed}:1");
                        break;
                    }
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // The fills behind a label, nearest first: its own object's and each parent's, and those of earlier siblings
    // (drawn before, so under) that cover it; in each look it can have: a button under the pointer shows its hover
    // colour, a switch or tab that is in force its own colour with the label faded
    private static IEnumerable<(string State, List<Rgba> Fills, float Alpha)> States(Label label)
    {
        var fills = new List<Rgba>();
        Button? button = null;
        PixelRect area = label.ScreenRect;
        for (Transform? t = label.Transform; t is not null; t = t.Parent)
        {
            SceneObject obj = t.SceneObject;
            if (obj.Components.OfType<Canvas>().Any()) break;
            if (obj.GetComponent<Button>() is { } b)
            {
                button ??= b;
                fills.Add(b.NormalColor);
            }
            else if (FillOf(obj) is { } own) fills.Add(own);
            if (fills.Count > 0 && fills[^1].A == 255) break;
            if (t.Parent is not { } parent) break;
            for (int i = parent.Children.ToList().IndexOf(t) - 1; i >= 0; i--)
            {
                SceneObject sibling = parent.GetChild(i).SceneObject;
                if (!sibling.ActiveSelf || FillOf(sibling) is not { } under || !Covers(UiRect.ScreenRectOf(sibling), area)) continue;
                fills.Add(under);
                if (under.A == 255) break;
            }
            if (fills.Count > 0 && fills[^1].A == 255) break;
        }
        yield return ("", fills, 1f);
        if (button is not null && button.Interactable)
        {
            var hovered = new List<Rgba>(fills);
            hovered[fills.IndexOf(button.NormalColor)] = button.HoverColor;
            yield return (" (under the pointer)", hovered, 1f);
        }
        if (button is not null && button.DisabledColor != new Button().DisabledColor)
        {
            var inForce = new List<Rgba>(fills);
            inForce[fills.IndexOf(button.NormalColor)] = button.DisabledColor;
            yield return (" (in force)", inForce, 0.7f);
        }
    }

    private static Rgba? FillOf(SceneObject obj) =>
        obj.GetComponent<Button>() is { } b ? b.NormalColor
        : obj.GetComponent<Panel>() is { Color.A: > 0 } p ? p.Color
        : obj.GetComponent<Image>() is { Color.A: > 0 } i ? i.Color
        : null;

    private static bool Covers(PixelRect outer, PixelRect inner) =>
        outer.X <= inner.X + 0.5f && outer.Y <= inner.Y + 0.5f && outer.Right >= inner.Right - 0.5f && outer.Bottom >= inner.Bottom - 0.5f;

    // What the letters lie on: the fills laid over one another and, where they let it through, over each scene
    // colour; an outline lies over all of that
    private static IEnumerable<Rgba> Behind(List<Rgba> fills, Label label, IReadOnlyList<Rgba> scene)
    {
        bool opaque = fills.Count > 0 && fills[^1].A == 255;
        IEnumerable<Rgba> bases = opaque ? new[] { fills[^1] } : scene;
        foreach (Rgba start in bases)
        {
            Rgba c = start;
            for (int i = fills.Count - (opaque ? 2 : 1); i >= 0; i--) c = Over(fills[i], c);
            if (label.Outline > 0f && label.OutlineColor.A > 0) c = Over(label.OutlineColor, c);
            yield return c;
        }
    }

    private static Rgba Over(Rgba top, Rgba under)
    {
        float a = top.A / 255f;
        byte Mix(byte t, byte u) => (byte)MathF.Round(t * a + u * (1f - a));
        return new Rgba(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B), 255);
    }

    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (Transform? t = obj.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
