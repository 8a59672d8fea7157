/*
 * Uses real files to find out whether a save reached the disk. In a read-only folder an attempted
 * write fails and sets ProgressNotSaved, so a flag that stays false shows that the write was
 * skipped.
 */
using Brassveil.Game.Profile;

namespace Brassveil.Game.Tests.Profile;

/// <summary>A save with nothing changed since the last write skips the disk, unless the file changed under it.</summary>
public sealed class UnchangedSaveTests : IDisposable
{
    private readonly ProfileWorld env = new();

    public void Dispose() => env.Dispose();

    [ReadOnlyFolderFact]
    public void ASaveWithNothingChangedTouchesNoFileButAChangeStillTries()
    {
        var (user, _) = env.LoadedUser();
        using (FileFaults.ReadOnlyFolder(env.SaveFolder))
        {
            // Assigning the value to itself still runs the setter and its save, but with the same
            // content.
            user.MuteSound = user.MuteSound;
            Assert.False(user.ProgressNotSaved);

            user.HighScore = 10;
            Assert.True(user.ProgressNotSaved);
        }
    }

    [Theory]
    [InlineData("removed")]
    [InlineData("written by hand")]
    public void AFileThatChangedSinceTheLastWriteIsWrittenAgain(string how)
    {
        var (user, _) = env.LoadedUser();
        string saved = env.ReadSave(User.FileName);
        string path = env.SavePath(User.FileName);
        if (how == "removed")
        {
            File.Delete(path);
        }
        else
        {
            env.WriteSave(User.FileName, "{}");
            // Setting the time back makes it differ from that of the user's own write, even when
            // both happen within one tick of the file clock.
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(-5));
        }

        user.MuteSound = user.MuteSound;

        Assert.Equal(saved, env.ReadSave(User.FileName));
    }
}
