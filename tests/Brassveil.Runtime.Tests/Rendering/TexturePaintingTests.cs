/*
 * Covers textures whose pixels come from a task that may still be running. Texture.FromPainting
 * returns at once, and reading Pixels waits for the task, then hands over its bytes or throws its
 * failure. After that the texture can be painted on as usual.
 */
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Rendering;

public sealed class TexturePaintingTests
{
    [Fact]
    public async Task PixelsWaitForThePaintingAndThenTakePaintLikeAnyOther()
    {
        var painting = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        var texture = Texture.FromPainting("late", 2, 1, painting.Task);
        var reader = Task.Run(() => texture.Pixels);

        // The reader cannot have its pixels before they exist.
        Assert.False(reader.IsCompleted);
        // Two pixels by one at four bytes each make the eight bytes required; pixel (1, 0) is the
        // last four.
        byte[] painted = [1, 2, 3, 4, 5, 6, 7, 8];
        painting.SetResult(painted);

        // The very array the painting produced is handed out, not a copy.
        Assert.Same(painted, await reader);
        Assert.Same(painted, texture.Pixels);
        texture.SetPixel(1, 0, Color.White);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 255, 255, 255, 255 }, texture.Pixels);
        Assert.Equal(1, texture.Version);
    }

    public static TheoryData<Func<byte[]>, Type> BadPaintings => new()
    {
        { () => throw new InvalidDataException("brush broke"), typeof(InvalidDataException) },
        { () => new byte[7], typeof(InvalidOperationException) },
    };

    [Theory]
    [MemberData(nameof(BadPaintings))]
    public void AFailedPaintingIsThrownWhereThePixelsAreRead(Func<byte[]> paint, Type thrown)
    {
        var texture = Texture.FromPainting("bad", 2, 1, Task.Run(paint));

        // Assert.Throws wants the exact type, so the painter's own exception must arrive without
        // an AggregateException around it. Seven bytes fall one short of a 2 × 1 texture and must
        // be refused.
        var e = Assert.Throws(thrown, () => texture.Pixels);
        Assert.True(e.Message.Contains("brush broke", StringComparison.Ordinal) || e.Message.Contains("'bad'", StringComparison.Ordinal), e.Message);
    }
}
