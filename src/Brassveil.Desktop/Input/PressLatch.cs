namespace Brassveil.Desktop;

/// <summary>
/// Remembers which buttons went down since the last frame read them, so that a press released
/// again before the frame comes still counts: the frame reads it as held once, the next as up.
/// A press that comes while the button still reads held from the last frame is shown as a
/// release first and as a press one frame later, so two quick taps stay two.
/// </summary>
internal sealed class PressLatch
{
    private readonly HashSet<int> pressed = [];
    private readonly HashSet<int> carried = [];
    private readonly HashSet<int> readDown = [];
    private readonly Dictionary<int, bool> thisFrame = [];

    /// <summary>A button went down (an event seen while the frame waited).</summary>
    public void NotePress(int code) => pressed.Add(code);

    /// <summary>What the frame reads: held now, or pressed at some moment since the last frame.</summary>
    public bool Read(int code, bool heldNow)
    {
        // Several named buttons can share a key; they all read what the first read.
        if (thisFrame.TryGetValue(code, out bool known))
        {
            return known;
        }

        bool result;
        if (pressed.Contains(code) && readDown.Contains(code))
        {
            carried.Add(code);
            result = false;
        }
        else
        {
            result = heldNow || pressed.Contains(code);
        }

        if (result)
        {
            readDown.Add(code);
        }
        else
        {
            readDown.Remove(code);
        }

        thisFrame[code] = result;
        return result;
    }

    /// <summary>Called once the frame has read every button.</summary>
    public void EndFrame()
    {
        pressed.Clear();
        pressed.UnionWith(carried);
        carried.Clear();
        thisFrame.Clear();
    }
}
