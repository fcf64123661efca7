using Raylib_cs;
using Rollaway.Engine.Desktop.Rendering;
using Rollaway.Engine.Device;
using Rollaway.Engine.Media;
using Xunit;

namespace Rollaway.WindowTests;

/// <summary>
/// Every version of the renderer's shaders builds on this machine's GL: each pattern kind and shadow filter of the lit
/// surfaces and the sea is its own program, and a fault in code that only one of them compiles would otherwise show
/// only as a surface drawn with a stand-in, and a line in the log.
/// </summary>
[Collection(InProcess.Name)]
public sealed class ShaderVersionTests
{
    private static readonly int[] Taps = { 0, 4, 16 };

    [WindowFact]
    public void EveryLitSeaAndSkyShader_Builds_WithAndWithoutTextureGathering()
    {
        using Lock.Scope turn = SceneShots.WindowTurn();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Rollaway shader versions");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            var failed = new List<string>();
            void Check(string name, string vertex, string fragment)
            {
                Shader s = Raylib.LoadShaderFromMemory(vertex, fragment);
                if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault()) failed.Add(name);
                else Raylib.UnloadShader(s);
            }
            foreach (bool gather in new[] { true, false })
            {
                foreach (int taps in Taps)
                {
                    foreach (Pattern p in Enum.GetValues<Pattern>())
                    {
                        Check($"lit {p} {taps} taps gather={gather}", Shaders.LitVertexPlain, Shaders.LitFragment(p, taps, gather));
                        Check($"instanced lit {p} {taps} taps gather={gather}", Shaders.LitVertexInstanced, Shaders.LitFragment(p, taps, gather));
                    }
                    Check($"sea {taps} taps gather={gather}", Shaders.WaterVertex, Shaders.WaterFragment(taps, gather));
                }
            }
            Check("sky", Shaders.SkyVertex, Shaders.SkyFragment);
            Assert.Empty(failed);

            // The shaders as the renderer builds them: each version is its own, nothing stands in, nothing is logged
            var log = new Log { EchoToConsole = false };
            var plain = new LitShader(instanced: false, log);
            var instanced = new LitShader(instanced: true, log);
            var sea = new WaterShader(log);
            foreach (int taps in Taps)
            {
                foreach (Pattern p in Enum.GetValues<Pattern>())
                {
                    Assert.True(plain.Prepare(p, taps), $"lit {p} {taps}");
                    Assert.True(instanced.Prepare(p, taps), $"instanced lit {p} {taps}");
                }
                Assert.True(sea.Prepare(taps), $"sea {taps}");
            }
            Assert.DoesNotContain(log.Lines, l => l.Text.Contains("did not build"));
            plain.Unload();
            instanced.Unload();
            sea.Unload();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
