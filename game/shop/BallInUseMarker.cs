using Rollaway.Engine.Scenes;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Shop;

/// <summary>Shows the "in use" badge on the shop card of the ball stored under "SelectedBall", and on no other.</summary>
public sealed class BallInUseMarker : Component
{
    /// <summary>One badge per shop card, in ball index order.</summary>
    public SceneObject[] badges = Array.Empty<SceneObject>();

    private int _shown = -1;

    protected override void OnEnabled() => _shown = -1;

    protected override void OnFrame()
    {
        int selected = Prefs.GetInt(PrefKeys.SelectedBall);
        if (selected == _shown) return;
        _shown = selected;
        for (int i = 0; i < badges.Length; i++) badges[i].SetActive(i == selected);
    }
}
