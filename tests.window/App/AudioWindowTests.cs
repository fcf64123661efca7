using Rollaway.Game.Media;
using Xunit;

namespace Rollaway.WindowTests;

/// <summary>The app in level 1 with a sound device that plays into nothing, and with none at all.</summary>
public sealed class AudioWindowTests
{
    [WindowFact]
    public void WithAnAudioDevice_TheSynthesisedSoundsLoadAndPlay_AndWithoutOneTheGameRunsSilent()
    {
        string dir = AppProcess.TempFolder();
        try
        {
            // ALSA's null device: a sound card that plays into nothing
            string conf = Path.Combine(dir, "alsa-null.conf");
            File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            var withDevice = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = conf };
            (int code, string output) = AppProcess.Run($"{WindowTests.LevelOne(dir)} --frames 90", environment: withDevice);
            Assert.True(code == 0, output);
            Assert.DoesNotContain("no output device", output);
            // Every sound the game registered at start was made
            Assert.Contains($"Audio: {GameSounds.Recipes.Count} sounds synthesised", output);

            var noDevice = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = Path.Combine(dir, "missing.conf"), ["PULSE_SERVER"] = "unix:/nonexistent/pulse" };
            (code, output) = AppProcess.Run($"{WindowTests.LevelOne(dir)} --frames 30", environment: noDevice);
            Assert.True(code == 0, output);
            Assert.Single(output.Split('\n'), l => l.Contains("Audio: no output device found", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
