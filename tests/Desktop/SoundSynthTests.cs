using System.Security.Cryptography;
using Rollaway.Engine.Desktop.Audio;
using Rollaway.Engine.Media;
using Rollaway.Game.Media;
using Xunit;

namespace Rollaway.Tests.Desktop;

/// <summary>The synthesiser over recipe data makes, sample for sample, the sounds the game has always played.</summary>
public sealed class SoundSynthTests
{
    // SHA-256 of the 16-bit samples the audio device gets, taken from the sounds as they were made before they became recipes
    [Theory]
    [InlineData(GameSounds.PickupChime, 19845, "06DC1C6A48C60178930242FC1760D9989A4E8C552E77EBE3037701154D3DF417")]
    [InlineData(GameSounds.Rolling, 88200, "B3585C562AB5CCF442B66496F8468882B0C70BCB49DEB076061DCC80BD0ED2C2")]
    [InlineData(GameSounds.LevelFailed, 97020, "D579EB0EF236C800A8556A414ACD68CD92532D4CB6BC0DC262D81843D45617F7")]
    [InlineData(GameSounds.MenuMusic, 705600, "C299814A0B7432CAC8EE5B161DDCCAE330A1484F8ED258E30A8C7F1A551148D1")]
    public void A_recipe_sounds_the_same_as_before(string id, int samples, string sha256)
    {
        float[] s = SoundSynth.Render(GameSounds.Recipes.Single(r => r.Name == id));

        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++) pcm[i] = (short)(Math.Clamp(s[i], -1f, 1f) * short.MaxValue);
        byte[] bytes = new byte[pcm.Length * sizeof(short)];
        Buffer.BlockCopy(pcm, 0, bytes, 0, bytes.Length);
        Assert.Equal(samples, s.Length);
        Assert.Equal(sha256, Convert.ToHexString(SHA256.HashData(bytes)));
    }

    [Fact]
    public void Layers_mix_in_order_and_the_mix_is_scaled_to_the_recipe_peak()
    {
        var tone = new ToneLayer(0f, 0.1f, 440f, 0.2f, Waveform.Sine, Attack: 0f, Release: 0f);
        float[] plain = SoundSynth.Render(new SoundRecipe("a", 0.1f, new SoundLayer[] { tone }) { Peak = 0.5f });
        // Halving everything after the tone: the peak is scaled back, but the swell's trough remains
        float[] swelled = SoundSynth.Render(new SoundRecipe("a", 0.1f, new SoundLayer[] { tone, new TremoloLayer(Depth: 0.25f, Rate: 10f) }) { Peak = 0.5f });

        Assert.Equal(0.5f, plain.Max(MathF.Abs), 4);
        Assert.Equal(0.5f, swelled.Max(MathF.Abs), 4);
        Assert.NotEqual(plain, swelled);
        Assert.All(SoundSynth.Render(new SoundRecipe("quiet", 0.05f, Array.Empty<SoundLayer>())), v => Assert.Equal(0f, v));
    }
}
