namespace Tikora.Corventa;

/// <summary>An entry of the scheduler's queue: an action run once, at the first check pass its condition holds.</summary>
public sealed class CVAction
{
    /// <summary>The caller's name for the entry, looked up by <see cref="CVTaskManager.hasAction"/>.</summary>
    public string? processID;

    /// <summary>True while <see cref="@event"/> runs; the entry is out of the queue by then.</summary>
    public bool isInvoking;

    /// <summary>What to run.</summary>
    public Action @event;

    /// <summary>When to run it; tested at every check pass until it holds.</summary>
    public Func<bool> function;

    /// <summary>An entry named <paramref name="processID"/> that runs <paramref name="event"/> once <paramref name="function"/> holds.</summary>
    public CVAction(string? processID, Func<bool> function, Action @event)
    {
        this.processID = processID;
        this.function = function;
        this.@event = @event;
    }
}
