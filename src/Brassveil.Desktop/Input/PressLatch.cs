namespace Brassveil.Desktop;

/// <summary>
/// Counts the presses of each button seen since the frames last read them, so that a press
/// released again before the frame comes still counts: the frame reads it as held once, the next
/// as up. Presses that come faster than frames are handed out one per two frames (down, then up),
/// so two quick taps stay two; a press that comes while the button still reads held from the last
/// frame is shown as a release first.
/// </summary>
internal sealed class PressLatch
{
    /// <summary>Presses kept waiting at most; mashing beyond this is not queued for seconds after.</summary>
    public const int MostWaiting = 8;

    private readonly Dictionary<int, int> waiting = [];
    private readonly HashSet<int> readDown = [];
    private readonly Dictionary<int, bool> thisFrame = [];

    /// <summary>A button went down (an event seen while the frame waited).</summary>
    public void NotePress(int code) => waiting[code] = Math.Min(MostWaiting, waiting.GetValueOrDefault(code) + 1);

    /// <summary>What the frame reads: held now, or a press not yet handed out.</summary>
    public bool Read(int code, bool heldNow)
    {
        // Several named buttons can share a key; they all read what the first read.
        if (thisFrame.TryGetValue(code, out bool known))
        {
            return known;
        }

        int presses = waiting.GetValueOrDefault(code);
        bool result;
        if (presses > 0 && readDown.Contains(code))
        {
            result = false;
        }
        else if (presses > 0)
        {
            waiting[code] = presses - 1;
            result = true;
        }
        else
        {
            result = heldNow;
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
    public void EndFrame() => thisFrame.Clear();
}
