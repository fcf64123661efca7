using System.Numerics;
using Rollaway.Engine.Desktop.Devices;
using Rollaway.Engine.Input;
using Xunit;

namespace Rollaway.Tests.Desktop;

/// <summary>The gamepad's stick read as its D-pad for the menus: which way, past what lean, and how a wobble is kept to one press.</summary>
public sealed class StickKeyTests
{
    [Theory]
    [InlineData(0f, 0f, 0.15f, Key.None)]
    [InlineData(0.45f, 0f, 0.15f, Key.None)]
    [InlineData(0.6f, 0f, 0.15f, Key.PadRight)]
    [InlineData(-0.6f, 0.3f, 0.15f, Key.PadLeft)]
    // Up on the stick is up on the screen
    [InlineData(0.1f, 1f, 0.15f, Key.PadUp)]
    [InlineData(0.2f, -0.7f, 0.15f, Key.PadDown)]
    // The way it leans most wins a diagonal
    [InlineData(0.6f, 0.55f, 0.15f, Key.PadRight)]
    [InlineData(0.55f, -0.6f, 0.15f, Key.PadDown)]
    // A player's dead zone above the threshold raises it
    [InlineData(0.6f, 0f, 0.8f, Key.None)]
    [InlineData(0.85f, 0f, 0.8f, Key.PadRight)]
    public void The_stick_holds_the_way_it_leans_most_once_the_lean_passes_the_threshold(float x, float y, float deadZone, Key expected) =>
        Assert.Equal(expected, DeviceInput.StickKey(new Vector2(x, y), deadZone, Key.None));

    [Fact]
    public void A_stick_wobbling_at_the_edge_keeps_its_way_and_lets_go_only_well_below_it()
    {
        float t = DeviceInput.StickThreshold;
        Key held = Key.None;
        var seen = new List<Key>();
        foreach (float lean in new[] { t + 0.05f, t - 0.05f, t + 0.05f, t - 0.1f, t + 0.02f, 0.3f * t, t + 0.05f })
        {
            held = DeviceInput.StickKey(new Vector2(lean, 0f), 0.15f, held);
            seen.Add(held);
        }
        Assert.Equal(new[] { Key.PadRight, Key.PadRight, Key.PadRight, Key.PadRight, Key.PadRight, Key.None, Key.PadRight }, seen);

        // Swinging round to another way hands over at once
        Assert.Equal(Key.PadUp, DeviceInput.StickKey(new Vector2(0.1f, 0.9f), 0.15f, Key.PadRight));
    }
}
