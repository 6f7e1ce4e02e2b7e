/*
 * Wraps one tick count as an immutable value, so arithmetic returns a new instant and every
 * comparison, equality check and hash rests on the same number. The default value has 0 ticks and
 * therefore sorts before any real instant.
 */
using System.Globalization;

namespace Bulwark.Game.Time;

/// <summary>A UTC instant as 100-ns ticks since 0001-01-01; 0 means no value.</summary>
public readonly struct GameTimestamp : IComparable<GameTimestamp>, IEquatable<GameTimestamp>
{
    public const string DISPLAY_FORMAT = "dd.MM.yyyy H:mm:ss";

    public GameTimestamp(long utcTicks) => UtcTicks = utcTicks;

    /// <summary>Keeps the date-time's ticks as they are, whatever its kind.</summary>
    public GameTimestamp(DateTime dateTime) => UtcTicks = dateTime.Ticks;

    public long UtcTicks { get; }

    /// <summary>
    /// Throws for tick counts outside DateTime's range, for instance negative ones, which the
    /// constructor accepts unchecked.
    /// </summary>
    public DateTime UtcTime => new(UtcTicks, DateTimeKind.Utc);

    public bool HasValue => UtcTicks != 0;

    /// <summary>
    /// Widened to double first, because a float product would lose ticks on longer spans; 1.5 s
    /// adds 15,000,000 ticks, and any fraction of a tick is cut off.
    /// </summary>
    public GameTimestamp AddSeconds(float seconds) => new(UtcTicks + (long)((double)seconds * TimeSpan.TicksPerSecond));

    /// <summary>
    /// TicksPerHour is a long, so the product is not limited to int range.
    /// </summary>
    public GameTimestamp AddHours(int hours) => new(UtcTicks + hours * TimeSpan.TicksPerHour);

    /// <summary>(other - this) in seconds; negative when other is earlier.</summary>
    public double SecondsUntil(GameTimestamp other) => (other.UtcTicks - UtcTicks) / (double)TimeSpan.TicksPerSecond;

    /// <summary>
    /// Divides as double to keep fractions: 90 minutes ahead gives 1.5, 90 minutes behind gives
    /// -1.5.
    /// </summary>
    public double HoursUntil(GameTimestamp other) => (other.UtcTicks - UtcTicks) / (double)TimeSpan.TicksPerHour;

    public int CompareTo(GameTimestamp other) => UtcTicks.CompareTo(other.UtcTicks);

    public bool Equals(GameTimestamp other) => UtcTicks == other.UtcTicks;

    public override bool Equals(object? obj) => obj is GameTimestamp other && Equals(other);

    public override int GetHashCode() => UtcTicks.GetHashCode();

    /// <summary>
    /// The hour has no leading zero, as in "05.03.2024 7:04:09".
    /// </summary>
    public override string ToString() => UtcTime.ToString(DISPLAY_FORMAT, CultureInfo.InvariantCulture);

    public static bool operator ==(GameTimestamp a, GameTimestamp b) => a.UtcTicks == b.UtcTicks;
    public static bool operator !=(GameTimestamp a, GameTimestamp b) => a.UtcTicks != b.UtcTicks;
    public static bool operator <(GameTimestamp a, GameTimestamp b) => a.UtcTicks < b.UtcTicks;
    public static bool operator <=(GameTimestamp a, GameTimestamp b) => a.UtcTicks <= b.UtcTicks;
    public static bool operator >(GameTimestamp a, GameTimestamp b) => a.UtcTicks > b.UtcTicks;
    public static bool operator >=(GameTimestamp a, GameTimestamp b) => a.UtcTicks >= b.UtcTicks;
}
