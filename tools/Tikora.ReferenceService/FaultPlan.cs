using System.Collections.Immutable;

namespace Tikora.ReferenceService;

/// <summary>The armed faults; each request takes the first rule whose path it falls under, and uses up one of its count.</summary>
public sealed class FaultPlan
{
    private readonly Lock _gate = new();
    private readonly List<(FaultRule Rule, int Left)> _rules = [];

    /// <summary>Arms <paramref name="rule"/> after those already armed.</summary>
    public void Arm(FaultRule rule)
    {
        lock (_gate)
        {
            _rules.Add((rule, rule.Count));
        }
    }

    /// <summary>Disarms every rule.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _rules.Clear();
        }
    }

    /// <summary>The rules still armed, with the requests each has left.</summary>
    public ImmutableArray<(FaultRule Rule, int Left)> Armed
    {
        get
        {
            lock (_gate)
            {
                return [.. _rules];
            }
        }
    }

    /// <summary>The rule for a request to <paramref name="path"/>, used up by one, or null.</summary>
    public FaultRule? Take(string path)
    {
        lock (_gate)
        {
            for (int i = 0; i < _rules.Count; i++)
            {
                (FaultRule rule, int left) = _rules[i];
                if (path.StartsWith(rule.PathPrefix, StringComparison.Ordinal))
                {
                    if (left <= 1)
                    {
                        _rules.RemoveAt(i);
                    }
                    else
                    {
                        _rules[i] = (rule, left - 1);
                    }
                    return rule;
                }
            }
            return null;
        }
    }
}
