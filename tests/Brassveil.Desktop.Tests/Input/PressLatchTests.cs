using Brassveil.Runtime;

namespace Brassveil.Desktop.Tests;

public sealed class PressLatchTests
{
    private const int Enter = 257;

    /// <summary>
    /// Each frame: whether the key went down while the frame waited, whether it is held when the
    /// frame starts, and what the game then reads ("D" down, "H" held, "U" up, "-" idle).
    /// </summary>
    [Theory]
    [InlineData("tap between two frames", new[] { true, false }, new[] { false, false }, "D,U")]
    [InlineData("two taps in two gaps", new[] { true, true, false, false }, new[] { false, false, false, false }, "D,U,D,U")]
    [InlineData("released and pressed again in one gap", new[] { false, true, false }, new[] { true, true, true }, "D,U,D")]
    [InlineData("a held key", new[] { true, false, false }, new[] { true, true, false }, "D,H,U")]
    [InlineData("nothing", new[] { false, false }, new[] { false, false }, "-,-")]
    public void APressReleasedBeforeTheFrameStillCountsOnce(string because, bool[] pressedBetween, bool[] heldAtFrame, string expected)
    {
        var latch = new PressLatch();
        var input = new InputState();
        var seen = new List<string>();
        for (int frame = 0; frame < pressedBetween.Length; frame++)
        {
            if (pressedBetween[frame])
            {
                latch.NotePress(Enter);
            }

            input.SetButton("Submit", latch.Read(Enter, heldAtFrame[frame]));
            latch.EndFrame();
            var b = input.GetButton("Submit");
            string state = (b.Up ? "U" : string.Empty) + (b.Down ? "D" : b.Held && !b.Up ? "H" : string.Empty);
            seen.Add(state.Length == 0 ? "-" : state);
        }

        Assert.True(expected == string.Join(",", seen), $"{because}: {string.Join(",", seen)}");
    }
}
