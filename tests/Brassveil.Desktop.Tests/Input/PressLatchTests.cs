using Brassveil.Runtime;

namespace Brassveil.Desktop.Tests;

public sealed class PressLatchTests
{
    private const int Enter = 257;

    /// <summary>
    /// Each frame: how many times the key went down while the frame waited, whether it is held when
    /// the frame starts, and what the game then reads ("D" down, "H" held, "U" up, "-" idle).
    /// </summary>
    [Theory]
    [InlineData("tap between two frames", new[] { 1, 0 }, new[] { false, false }, "D,U")]
    [InlineData("two taps in two gaps", new[] { 1, 1, 0, 0 }, new[] { false, false, false, false }, "D,U,D,U")]
    [InlineData("two taps in one gap", new[] { 2, 0, 0, 0, 0 }, new[] { false, false, false, false, false }, "D,U,D,U,-")]
    [InlineData("released and pressed again in one gap", new[] { 0, 1, 0 }, new[] { true, true, true }, "D,U,D")]
    [InlineData("a held key", new[] { 1, 0, 0 }, new[] { true, true, false }, "D,H,U")]
    [InlineData("nothing", new[] { 0, 0 }, new[] { false, false }, "-,-")]
    public void EveryPressBeforeAFrameCountsOnce(string because, int[] pressesBetween, bool[] heldAtFrame, string expected)
    {
        var latch = new PressLatch();
        var input = new InputState();
        var seen = new List<string>();
        for (int frame = 0; frame < pressesBetween.Length; frame++)
        {
            for (int p = 0; p < pressesBetween[frame]; p++)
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
