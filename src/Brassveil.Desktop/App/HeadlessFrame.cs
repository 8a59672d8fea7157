namespace Brassveil.Desktop;

/// <summary>One headless frame's update: its start and end on the <see cref="System.Diagnostics.Stopwatch"/> clock, and the bytes the frame thread allocated in it.</summary>
internal readonly record struct HeadlessFrame(long Started, long Ended, long Bytes);
