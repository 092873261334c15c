using System.Globalization;
using Broadside.Engine;

namespace Broadside.Game.Profile;

/// <summary>The profile's clock and its two date forms: date-time numbers and the short date text.</summary>
public static class ProfileDates
{
    /// <summary>The local time now; tests set a fixed clock.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>
    /// A date-time number: low 62 bits 100-ns ticks since 0001-01-01, top two bits the kind; a local time is
    /// stored as its UTC ticks with the top bit set.
    /// </summary>
    public static long ToNumber(DateTime time) => time.ToBinary();

    public static DateTime FromNumber(long number) => DateTime.FromBinary(number);

    /// <summary>The date alone in the current regional short date form.</summary>
    public static string ToShortDateText(DateTime date) => date.ToString("d", CultureInfo.CurrentCulture);

    /// <summary>
    /// Midnight of the saved short date. The text was written under the regional settings of that day, which may
    /// since have changed: the current form is tried first, then the invariant and the ISO forms; a text that
    /// still does not read gives the earliest date, so that the next reward is due and nothing is lost.
    /// </summary>
    public static DateTime ParseShortDate(string text)
    {
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var d)) return d.Date;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out d)) return d.Date;
        if (DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out d)) return d.Date;
        Log.Warning($"Profile: the date of the last daily reward \"{text}\" does not read as a date; the next reward is due");
        return DateTime.MinValue;
    }
}
