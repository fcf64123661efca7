using Rollaway.Engine.Desktop;
using Rollaway.Engine.Desktop.Rendering;
using Rollaway.Engine.Media;
using Rollaway.Game.Autopilot;
using Rollaway.Game.Platform;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.WindowTests;

/// <summary>
/// A software rasteriser makes a shader version's machine code on its first draw, which can take longer than a
/// frame: the renderer readies every version a tier can draw with before play draws with it, and a change of tier
/// waits until the new tier's versions are ready.
/// </summary>
[Collection(InProcess.Name)]
public sealed class ShaderWarmWindowTests
{
    private const float Frame = 1f / 60f;

    [WindowFact]
    public void Play_never_builds_a_shader_version_and_a_new_tier_is_drawn_only_once_its_versions_are_ready()
    {
        using Lock.Scope turn = SceneShots.WindowTurn();
        // Level 15 has every pattern kind, see-through glass, tinted custom meshes and the sea
        using var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, 14), frameTime: Frame);
        rig.Runtime.Graphics.Requested = GraphicsQuality.High;
        string file = rig.Scene.LevelFiles[14].FileName;
        var pilot = new Autopilot(rig.Runtime, Route.Load(Route.PathFor(Path.Combine(GameplayRig.LevelsFolder, file))));
        bool driving = false;
        var host = new DesktopHost(rig.Runtime, new DesktopOptions
        {
            Width = 640,
            Height = 360,
            FixedFrameTime = Frame,
            ScriptedInputOnly = true,
            VSync = false,
            ContentRoot = GameplayRig.ContentRoot,
            BeforeFrame = (_, _) =>
            {
                if (driving) pilot.Steer();
            },
        });
        Assert.True(host.Open(), "the window did not open");
        try
        {
            SceneRenderer renderer = host.Renderer!;
            Assert.Same(RenderQuality.High, host.Quality);
            // The window opened for High multisamples; Low must not pay for it
            Assert.True(host.MsaaActive);
            Assert.True(GlContext.Samples() > 1, "a window opened at High is not multisampled");
            Assert.True(GlContext.Multisampling());
            Assert.True(RunUntil(host, () => renderer.IsReadyFor(RenderQuality.High, host.MsaaActive), 120), "High's shader versions were never all ready");
            foreach (ShaderWarm.Key k in ShaderWarm.Needed(RenderQuality.High, host.MsaaActive, shadowMap: true))
                Assert.True(renderer.ShaderWarm.IsDone(k), $"{k} was not readied");

            // Rolling along the course: whatever comes into view, no frame builds a version
            int built = renderer.ShaderVersionCount;
            driving = true;
            Frames(host, 150);
            Assert.Equal(built, renderer.ShaderVersionCount);

            // The player picks Low: High stays on screen while Low's versions are readied, then Low is drawn
            rig.Runtime.Graphics.Requested = GraphicsQuality.Low;
            Frames(host, 1);
            Assert.Same(RenderQuality.High, host.Quality);
            Assert.Equal(GraphicsQuality.High, rig.Runtime.Graphics.Drawn);
            Assert.True(RunUntil(host, () => ReferenceEquals(host.Quality, RenderQuality.Low), 120), "Low was never drawn");
            Assert.Equal(GraphicsQuality.Low, rig.Runtime.Graphics.Drawn);
            Assert.True(renderer.IsReadyFor(RenderQuality.Low, host.MsaaActive));
            Assert.False(host.MsaaActive);
            Assert.False(GlContext.Multisampling(), "multisampled drawing is still on at Low");
            built = renderer.ShaderVersionCount;
            Frames(host, 60);
            Assert.Equal(built, renderer.ShaderVersionCount);
        }
        finally
        {
            host.Close();
        }
    }

    private static void Frames(DesktopHost host, int n)
    {
        for (int i = 0; i < n; i++) Assert.True(host.RunFrame(), "the window loop ended");
    }

    private static bool RunUntil(DesktopHost host, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Assert.True(host.RunFrame(), "the window loop ended");
        }
        return condition();
    }
}
