/*
 * Previews sky themes and particle effects on key presses, read once a frame, and places the
 * effects around the ball found by its Player tag. A theme goes to Lighting and Water together, so
 * ShowTheme does nothing unless both are set. PlayAt skips an effect that is missing.
 */
using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;

namespace Rollaway.App;

/// <summary>Demo course keys to preview the looks: T the next sky theme, 1-4 a theme, C confetti, X an explosion, P a splash, M the muzzle flash.</summary>
public sealed class DemoEffects : Component
{
    private int _theme;

    public SceneLighting? Lighting { get; set; }

    public WaterSurface? Water { get; set; }

    public ParticleSystem? Confetti { get; set; }

    public ParticleSystem? Explosion { get; set; }

    public ParticleSystem? Splash { get; set; }

    public ParticleSystem? Muzzle { get; set; }

    protected override void OnFrame()
    {
        InputState input = Runtime.Input;
        if (input.WasKeyPressed(Key.T)) ShowTheme(_theme + 1);
        for (int i = 0; i < LightingTheme.All.Count; i++)
        {
            // Counts on the digit keys standing in a row in Key: i = 0 is the 1 key, i = 1 the 2
            // key.
            if (input.WasKeyPressed(Key.Digit1 + i)) ShowTheme(i);
        }
        Vector3 ball = Runtime.FindWithTag("Player")?.Transform.Position ?? Vector3.Zero;
        PlayAt(input, Key.C, Confetti, ball + new Vector3(0, 0.5f, 2f));
        PlayAt(input, Key.X, Explosion, ball + new Vector3(0, 0.5f, 3f));
        PlayAt(input, Key.P, Splash, ball with { Y = -0.6f });
        PlayAt(input, Key.M, Muzzle, ball + new Vector3(-2f, 0.8f, 3f));
    }

    private void ShowTheme(int index)
    {
        if (Lighting is null || Water is null) return;
        // Wraps around, so T on the last theme shows the first.
        _theme = index % LightingTheme.All.Count;
        Lighting.Apply(LightingTheme.All[_theme]);
        Water.Apply(LightingTheme.All[_theme]);
    }

    private static void PlayAt(InputState input, Key key, ParticleSystem? ps, Vector3 at)
    {
        if (ps is null || !input.WasKeyPressed(key)) return;
        ps.Transform.Position = at;
        // Clears what is left of the last burst, so a second press starts afresh.
        ps.Stop(clear: true);
        ps.Play();
    }
}
