namespace Tikora.Sync;

/// <summary>What the grid does for a block while it follows the transport.</summary>
public enum FollowAction
{
    /// <summary>Nothing: the transport is stopped, or no server is there.</summary>
    None,

    /// <summary>The transport stopped: the clicks stop.</summary>
    Halt,

    /// <summary>The transport moves while rolling and has not yet rolled on: no click until it does.</summary>
    Hold,

    /// <summary>The next beat is placed where the transport says.</summary>
    Steer,
}
