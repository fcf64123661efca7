/*
 * Checks that the menu shows its unsaved notice only when its preference store cannot save, by
 * running it once on a folder of its own and once on a folder that another open store already
 * holds.
 */
using Rollaway.Engine.Device;
using Rollaway.Engine.Storage;
using Rollaway.Game.Scenes;
using Rollaway.Tests.Engine;
using Xunit;

namespace Rollaway.Tests.Game.Menus;

public sealed class UnsavedNoticeTests
{
    private static readonly Log Quiet = new() { EchoToConsole = false };

    [Fact]
    public void The_menu_stays_quiet_while_progress_is_saved()
    {
        using var folder = new StorageTestFolder();
        using var rig = new MenuRig(store: PreferenceStore.Open(folder.Path, Quiet));
        rig.Start(GameScenes.Menu);
        Assert.Null(rig.Menu.UnsavedNotice);
    }

    [Fact]
    public void The_menu_says_so_when_a_second_copy_cannot_save()
    {
        using var folder = new StorageTestFolder();
        using PreferenceStore firstCopy = PreferenceStore.Open(folder.Path, Quiet);
        // Must open after firstCopy and while that is still undisposed; the order of the two opens
        // decides which store is unable to save.
        using var rig = new MenuRig(store: PreferenceStore.Open(folder.Path, Quiet));
        rig.Start(GameScenes.Menu);
        Assert.NotNull(rig.Menu.UnsavedNotice);
        Assert.True(rig.Menu.UnsavedNotice!.IsShown);
    }
}
