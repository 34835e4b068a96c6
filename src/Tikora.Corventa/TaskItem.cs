namespace Tikora.Corventa;

/// <summary>A keyed real-time call of the scheduler, held in its pool under a unique id until the call is due.</summary>
public sealed class TaskItem
{
    /// <summary>The id the call is cancelled by.</summary>
    public string _uniqueID = "";

    /// <summary>The caller's key; kept, not used.</summary>
    public string _key = "";

    /// <summary>True until the call is cancelled (aktif: active).</summary>
    public bool _aktif;
}
