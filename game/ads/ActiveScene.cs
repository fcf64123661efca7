namespace Rollaway.Game.Ads;

/// <summary>Which scene a stand-alone rewarded video sits in; it only picks the line logged for an earned reward.</summary>
public enum ActiveScene
{
    MainMenu = 0,
    Selection = 1,
    Level = 2,
    Gameplay = 3,
}
