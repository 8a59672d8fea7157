using System.Globalization;

namespace Brassveil.Game.Display;

/// <summary>
/// The texts of the counts shown in play (the score on every bounce), each made once: the numbers
/// from 0 are kept in blocks of 1,024, the first block made while the arena loads and each further
/// one the first time a count runs past the last. Negative counts and counts past 65,535 are made
/// every time.
/// </summary>
public static class NumberText
{
    private const int Block = 1024;
    private const int MaxKept = 1 << 16;

    // One frame thread, one set: worlds run side by side on their own threads (tests) keep their own.
    [ThreadStatic]
    private static string?[]? texts;

    /// <summary>Makes the first block now (while an arena loads).</summary>
    public static void PrepareFirstBlock() => Prepare(Block - 1);

    /// <summary>Makes the texts of 0 up to <paramref name="count"/> (at most 65,535) now, so showing them later makes nothing.</summary>
    public static void Prepare(int count)
    {
        count = Math.Min(count, MaxKept - 1);
        if (count < 0)
        {
            return;
        }

        var kept = texts ?? [];
        if (kept.Length <= count)
        {
            var grown = new string?[((count / Block) + 1) * Block];
            kept.CopyTo(grown, 0);
            texts = kept = grown;
        }

        for (int i = 0; i <= count; i++)
        {
            kept[i] ??= i.ToString(CultureInfo.InvariantCulture);
        }
    }

    public static string Of(int value)
    {
        if (value is < 0 or >= MaxKept)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        if (texts is not { } kept || value >= kept.Length)
        {
            Prepare(((value / Block) + 1) * Block - 1);
            kept = texts!;
        }

        return kept[value]!;
    }
}
