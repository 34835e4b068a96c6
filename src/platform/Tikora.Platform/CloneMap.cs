namespace Tikora.Platform;

/// <summary>Maps the objects, transforms and components of a template to those of its copy.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="original"/> when it lies inside the copied template, else the original.</summary>
    public T Map<T>(T original)
        where T : class =>
        original is not null && _map.TryGetValue(original, out object? copy) ? (T)copy : original!;

    internal void Add(object original, object copy) => _map[original] = copy;
}
