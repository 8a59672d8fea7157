using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>A clipboard of the process's own, for runs without a window.</summary>
internal sealed class MemoryClipboard : IClipboard
{
    private string text = string.Empty;

    public string GetText() => text;

    public void SetText(string value) => text = value ?? string.Empty;
}
