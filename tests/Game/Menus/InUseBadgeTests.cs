/*
 * Reads the "In Use Badge" of all fourteen balls in the shop and checks that exactly one shows:
 * ball 0 at first, then ball 4 once it is chosen.
 */
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Xunit;

namespace Rollaway.Tests.Game.Menus;

public sealed class InUseBadgeTests
{
    /// <summary>
    /// The badge hangs two levels above the select button, so a change to that nesting breaks this
    /// lookup.
    /// </summary>
    private static bool[] Badges(MenuRig rig) =>
        Enumerable.Range(0, 14).Select(i => rig.Selection.SelectButtons[i].SceneObject.Transform.Parent!.Parent!
            .Find("In Use Badge")!.SceneObject.ActiveInHierarchy).ToArray();

    [Fact]
    public void The_shop_marks_only_the_ball_in_use_and_follows_a_new_choice()
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Ball(4), 1));
        rig.Start(GameScenes.Menu).AdsReady();
        rig.Start(GameScenes.Selection);
        Assert.Equal(Enumerable.Range(0, 14).Select(i => i == 0), Badges(rig));

        rig.Click(rig.Selection.SelectButtons[4]);
        // Choosing a ball opens the level list; the badges count as active only with the shop
        // showing again.
        rig.Click(rig.Selection.BackToBallsButton);
        rig.Run(0.1f);

        Assert.Equal(Enumerable.Range(0, 14).Select(i => i == 4), Badges(rig));
    }
}
