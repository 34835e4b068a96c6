using System.Globalization;
using Tikora.Platform.Services;

namespace Tikora.Corventa;

/// <summary>A major.minor.patch version of the app; a small value type, copied, never shared.</summary>
public struct CVAppVersion : IEquatable<CVAppVersion>, IComparable<CVAppVersion>
{
    private const string InvalidVersion = "Invalid version!";

    /// <summary>The first part.</summary>
    public int major;

    /// <summary>The second part.</summary>
    public int minor;

    /// <summary>The third part.</summary>
    public int patch;

    /// <summary>major × 100 + minor × 10 + patch, wrapping; parts do not carry, so 1.0.10 and 1.1.0 both give 110.</summary>
    public readonly int intValue => unchecked((major * 100) + (minor * 10) + patch);

    /// <summary>Parses "major.minor.patch"; empty pieces are dropped, so "1..2.3" is 1.2.3.</summary>
    /// <exception cref="FormatException">"Invalid version!" unless exactly three pieces remain, or a piece is not a decimal number.</exception>
    /// <exception cref="OverflowException">A piece does not fit a 32-bit signed int.</exception>
    public static CVAppVersion GetFromString(string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        string[] pieces = version.Split('.', StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length != 3)
        {
            throw new FormatException(InvalidVersion);
        }

        // A bad piece surfaces the conversion's own error, not InvalidVersion.
        return new CVAppVersion
        {
            major = int.Parse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture),
            minor = int.Parse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture),
            patch = int.Parse(pieces[2], NumberStyles.Integer, CultureInfo.InvariantCulture),
        };
    }

    /// <summary>The running app's version, parsed from the version text <paramref name="device"/> reports. Main thread.</summary>
    /// <exception cref="FormatException">The reported text is not three decimal pieces.</exception>
    public static CVAppVersion GetCurrent(DeviceInfo device)
    {
        // Handed in: the platform keeps its device facts per host, never in a static.
        ArgumentNullException.ThrowIfNull(device);
        return GetFromString(device.AppVersion);
    }

    /// <summary>Parses a fixed set of version texts and discards the results.</summary>
    public static void Test()
    {
        _ = GetFromString("0.0.1");
        _ = GetFromString("1.0.1");
        _ = GetFromString("1.0.1");
        _ = GetFromString("1.0.10");
        _ = GetFromString("1.1.10");
        _ = GetFromString("2.0.10");
    }

    /// <summary>The integer form as decimal text: "241" for 2.4.1.</summary>
    public override readonly string ToString() => intValue.ToString(CultureInfo.InvariantCulture);

    /// <summary>The dotted form: "2.4.1".</summary>
    public readonly string ToDottedStr() => string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", major, minor, patch);

    /// <summary>True when all three parts are equal.</summary>
    public readonly bool Equals(CVAppVersion other) => major == other.major && minor == other.minor && patch == other.patch;

    /// <summary>True when the object is a CVAppVersion with all three parts equal.</summary>
    public override readonly bool Equals(object? obj) => obj is CVAppVersion other && Equals(other);

    /// <summary>The seed-17, factor-23 combination of the three parts, wrapping.</summary>
    public override readonly int GetHashCode() => unchecked((((major * 23) + minor) * 23) + patch + 206839);

    /// <summary>-1, 0 or 1 by (major, minor, patch) in that order; never by the integer form.</summary>
    public readonly int CompareTo(CVAppVersion other)
    {
        if (major != other.major)
        {
            return major < other.major ? -1 : 1;
        }

        if (minor != other.minor)
        {
            return minor < other.minor ? -1 : 1;
        }

        if (patch != other.patch)
        {
            return patch < other.patch ? -1 : 1;
        }

        return 0;
    }

    /// <summary>All three parts equal.</summary>
    public static bool operator ==(CVAppVersion left, CVAppVersion right) => left.Equals(right);

    /// <summary>Some part differs.</summary>
    public static bool operator !=(CVAppVersion left, CVAppVersion right) => !left.Equals(right);

    /// <summary>Earlier by (major, minor, patch).</summary>
    public static bool operator <(CVAppVersion left, CVAppVersion right) => left.CompareTo(right) < 0;

    /// <summary>Earlier or equal by (major, minor, patch).</summary>
    public static bool operator <=(CVAppVersion left, CVAppVersion right) => left.CompareTo(right) <= 0;

    /// <summary>Later by (major, minor, patch).</summary>
    public static bool operator >(CVAppVersion left, CVAppVersion right) => left.CompareTo(right) > 0;

    /// <summary>Later or equal by (major, minor, patch).</summary>
    public static bool operator >=(CVAppVersion left, CVAppVersion right) => left.CompareTo(right) >= 0;
}
