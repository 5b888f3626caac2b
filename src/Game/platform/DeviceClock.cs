using Lintora.Game.Common;

namespace Lintora.Game.Platform;

/// <summary>The device's local date and time; tests move it to play launches on other days.</summary>
public static class DeviceClock
{
    static Func<DateTime>? source;

    static DeviceClock() => StaticResets.Register(() => source = null);

    /// <summary>The local date and time now.</summary>
    public static DateTime Now => source?.Invoke() ?? DateTime.Now;

    /// <summary>Makes <see cref="Now"/> answer from a function; null goes back to the system clock.</summary>
    public static void Use(Func<DateTime>? now) => source = now;
}

/// <summary>The one text form of stored dates and times, written and read the same way on every machine.</summary>
public static class StoredDate
{
    /// <summary>A date and time as stored text.</summary>
    public static string Format(DateTime time) => time.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Reads stored text; false for text that is no date.</summary>
    public static bool TryParse(string text, out DateTime time) =>
        DateTime.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out time)
        || DateTime.TryParse(text, System.Globalization.CultureInfo.CurrentCulture, System.Globalization.DateTimeStyles.None, out time);
}
