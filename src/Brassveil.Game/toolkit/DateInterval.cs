using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>
/// A window of the year by month and day. Whole months when the months differ (a window whose end
/// month comes before its start month runs across the year end); from day to day within one month.
/// </summary>
public sealed class DateInterval
{
    /// <summary>For authors only.</summary>
    public string name = string.Empty;

    public int startMonth = 1;
    public int startDay = 1;
    public int endMonth = 1;
    public int endDay = 31;
    public GameEvent onInterval = new();

    public bool Contains(int month, int day)
    {
        bool monthPasses = endMonth < startMonth
            ? month >= startMonth || month <= endMonth
            : month >= startMonth && month <= endMonth;
        bool dayPasses = startMonth != endMonth || (day >= startDay && day <= endDay);
        return monthPasses && dayPasses;
    }
}
