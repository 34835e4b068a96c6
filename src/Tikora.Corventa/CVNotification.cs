namespace Tikora.Corventa;

/// <summary>A timed in-app notification: fired once when the server clock reaches <see cref="time"/>.</summary>
public struct CVNotification : IEquatable<CVNotification>
{
    /// <summary>Unique within the list of pending notifications.</summary>
    public int ID;

    /// <summary>When it falls due, in Unix seconds of the server clock.</summary>
    public long time;

    /// <summary>What it says.</summary>
    public string message;

    /// <summary>A notification <paramref name="id"/> due at <paramref name="time"/> saying <paramref name="message"/>.</summary>
    public CVNotification(int id, long time, string message)
    {
        ID = id;
        this.time = time;
        this.message = message;
    }

    /// <summary>True when the id, the time and the message are equal.</summary>
    public readonly bool Equals(CVNotification other) =>
        ID == other.ID && time == other.time && string.Equals(message, other.message, StringComparison.Ordinal);

    /// <summary>True for an equal notification.</summary>
    public override readonly bool Equals(object? obj) => obj is CVNotification other && Equals(other);

    /// <summary>A hash of the three fields.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(ID, time, message);

    /// <summary>All three fields equal.</summary>
    public static bool operator ==(CVNotification left, CVNotification right) => left.Equals(right);

    /// <summary>Some field differs.</summary>
    public static bool operator !=(CVNotification left, CVNotification right) => !left.Equals(right);
}
