using Tikora.Platform;
using Tikora.Platform.Input;

namespace Tikora.Corventa;

public static partial class CVUtils
{
    /// <summary>Creates the folder <paramref name="path"/>, with any missing parents, when it does not exist.</summary>
    public static void CreateFolderIfNotExists(string path) => Directory.CreateDirectory(path);

    /// <summary>Deletes <paramref name="filePath"/>; a missing file is no error.</summary>
    public static void DeleteFileIfExists(string filePath)
    {
        if (File.Exists(filePath))
        {
            File.Delete(filePath);
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/>; an error it raises is logged as "Exception: " + its message + " " +
    /// <paramref name="description"/> and goes no further. The one helper that catches errors.
    /// </summary>
    public static void IgnoreErrors(Action action, string? description)
    {
        ArgumentNullException.ThrowIfNull(action);
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error("Exception: " + e.Message + " " + (string.IsNullOrWhiteSpace(description) ? EMPTY_STR : description));
        }
    }

    /// <summary>Adds <paramref name="action"/> as a listener for <paramref name="triggerType"/> events on <paramref name="trigger"/>'s object. Main thread.</summary>
    public static void AddEventTrigger(EventTrigger trigger, Action<PointerEvent> action, EventTriggerType triggerType)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        ArgumentNullException.ThrowIfNull(action);
        var entry = new EventTriggerEntry { Kind = triggerType };
        entry.Callbacks.Add(action);
        (trigger.Triggers ??= []).Add(entry);
    }
}
