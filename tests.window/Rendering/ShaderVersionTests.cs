using Raylib_cs;
using Rollaway.Engine.Desktop.Rendering;
using Rollaway.Engine.Device;
using Rollaway.Engine.Media;
using Xunit;

namespace Rollaway.WindowTests;

/// <summary>
/// Every version of the renderer's shaders builds on this machine's GL: each pattern kind, shadow filter and number of
/// contact shadows of the lit surfaces and the sea is its own program, and a fault in code that only one of them compiles would otherwise show
/// only as a surface drawn with a stand-in, and a line in the log.
/// </summary>
[Collection(InProcess.Name)]
public sealed class ShaderVersionTests
{
    private static readonly int[] Taps = { 0, 4, 16 };

    // None, and the numbers of contact shadows the quality tiers draw
    private static readonly int[] Slots = new[] { 0 }.Concat(RenderQuality.Presets.Select(q => q.ContactShadows)).Distinct().ToArray();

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
                    foreach (int slots in Slots)
                    {
                        foreach (Pattern p in Enum.GetValues<Pattern>())
                        {
                            Check($"lit {p} {taps} taps {slots} casters gather={gather}", Shaders.LitVertexPlain, Shaders.LitFragment(p, taps, slots, gather));
                            Check($"instanced lit {p} {taps} taps {slots} casters gather={gather}", Shaders.LitVertexInstanced, Shaders.LitFragment(p, taps, slots, gather));
                        }
                        Check($"sea {taps} taps {slots} casters gather={gather}", Shaders.WaterVertex, Shaders.WaterFragment(taps, slots, gather));
                    }
                }
            }
            Check("sky", Shaders.SkyVertex, Shaders.SkyFragment);
            Assert.Empty(failed);

            // The shaders as the renderer builds them: each version is its own, nothing stands in, nothing is logged
            var log = new Log { EchoToConsole = false };
            var plain = new LitShader(instanced: false, log);
            var instanced = new LitShader(instanced: true, log);
            var merged = new LitShader(instanced: false, log, merged: true);
            var sea = new WaterShader(log);
            foreach (int taps in Taps)
            {
                foreach (int slots in Slots)
                {
                    foreach (Pattern p in Enum.GetValues<Pattern>())
                    {
                        Assert.True(plain.Prepare(p, taps, slots), $"lit {p} {taps} {slots}");
                        Assert.True(instanced.Prepare(p, taps, slots), $"instanced lit {p} {taps} {slots}");
                        Assert.True(merged.Prepare(p, taps, slots), $"merged lit {p} {taps} {slots}");
                    }
                    Assert.True(sea.Prepare(taps, slots), $"sea {taps} {slots}");
                }
            }
            Assert.DoesNotContain(log.Lines, l => l.Text.Contains("did not build"));
            plain.Unload();
            instanced.Unload();
            merged.Unload();
            sea.Unload();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
