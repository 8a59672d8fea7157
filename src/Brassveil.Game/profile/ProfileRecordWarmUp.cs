using Brassveil.Runtime;

namespace Brassveil.Game.Profile;

/// <summary>
/// The profile is read and saved as the menu first comes in, on the frame thread, and the first
/// use of its record's format builds that format's field map and compiles its readers and writers.
/// Writing and reading a blank profile in memory does that work ahead, beside the content's
/// preparation (which a window runs off the frame thread); no file and nothing of the world is touched.
/// </summary>
internal static class ProfileRecordWarmUp
{
    public static void Run()
    {
        try
        {
            var blank = new User();
            FieldJson.Overwrite(FieldJson.Serialize(blank), blank);
        }
        catch (Exception)
        {
            // A fault in the format is the real read's and save's to report, where they say what it costs.
        }
    }
}
