using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Profile;

/// <summary>
/// The profile saved through a world's save queue: written off the saving thread, told back at the
/// next frame, never lost to a read, a later save or the end of the run.
/// </summary>
public sealed class SaveQueueTests : IDisposable
{
    private readonly ProfileWorld env = new();

    public void Dispose() => env.Dispose();

    private string UserJson => env.SavePath(User.FileName);

    [Fact]
    public void AFailedWriteIsToldAtTheNextFrameAndTheSameProfileIsWrittenOnceTheWayIsClear()
    {
        var (user, raised) = env.LoadedUser();
        var queue = SaveQueue.Install(env.World, onOwnThread: false);
        File.Delete(UserJson);
        Directory.CreateDirectory(UserJson);

        user.HighScore = 10;
        Assert.Equal(1, queue.WriteQueued());
        Assert.False(user.ProgressNotSaved);
        env.World.RunFrame();

        Assert.True(user.ProgressNotSaved);
        Assert.True(user.TakeProgressNotSavedNotice());
        Assert.Single(env.Log.Errors, e => e.Message.StartsWith("user.json couldn't be saved: ", StringComparison.Ordinal));
        // Once for the change, once more when its save turned out to have failed.
        Assert.Equal(2, raised());

        Directory.Delete(UserJson);
        user.MuteSound = user.MuteSound;
        Assert.Equal(1, queue.WriteQueued());
        env.World.RunFrame();

        Assert.False(user.ProgressNotSaved);
        Assert.Equal(10, env.LoadedUser().User.HighScore);
    }

    [Fact]
    public void ALaterSaveReplacesAQueuedOneAndTheSameBytesAreWrittenAgainOnlyWhenTheFileChanged()
    {
        var (user, _) = env.LoadedUser();
        var queue = SaveQueue.Install(env.World, onOwnThread: false);

        user.HighScore = 10;
        user.HighScore = 20;
        Assert.Equal(1, queue.WriteQueued());
        Assert.Equal(FieldJson.Serialize(user), env.ReadSave(User.FileName));

        user.MuteSound = user.MuteSound;
        Assert.Equal(0, queue.WriteQueued());

        File.Delete(UserJson);
        user.MuteSound = user.MuteSound;
        Assert.Equal(1, queue.WriteQueued());
        Assert.Equal(FieldJson.Serialize(user), env.ReadSave(User.FileName));
    }

    [Fact]
    public void ALoadReadsTheSaveStillQueuedInsteadOfTheOlderFile()
    {
        var (user, _) = env.LoadedUser();
        var queue = SaveQueue.Install(env.World, onOwnThread: false);

        user.HighScore = 4321;
        user.Load();

        Assert.Equal(4321, user.HighScore);
        Assert.Equal(0, queue.WriteQueued());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClosingTheQueueWritesWhatIsQueuedAndLaterSavesAreWrittenAtOnce(bool onOwnThread)
    {
        var (user, _) = env.LoadedUser();
        var queue = SaveQueue.Install(env.World, onOwnThread);

        user.HighScore = 77;
        queue.Dispose();
        Assert.Contains("\"highScore\":77,", env.ReadSave(User.FileName), StringComparison.Ordinal);

        user.HighScore = 78;
        Assert.Contains("\"highScore\":78,", env.ReadSave(User.FileName), StringComparison.Ordinal);
    }

    [Fact]
    public void ASaveThroughTheQueueAllocatesNothingOnTheSavingThread()
    {
        var (user, _) = env.LoadedUser();
        var queue = SaveQueue.Install(env.World, onOwnThread: false);
        user.RecordGame(5);
        queue.WriteQueued();

        long before = GC.GetAllocatedBytesForCurrentThread();
        user.RecordGame(6);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, queue.WriteQueued());
    }
}
