namespace Driftwell.PublisherService.Faults;

/// <summary>
/// The fault rules in force and their counters. Replaced as a whole (at start or through the admin
/// route); a request takes the first rule whose route matches and that decides to hit it.
/// </summary>
public sealed class FaultPlan
{
    private readonly Lock _gate = new();
    private ActiveRule[] _rules = [];

    public FaultPlan(IEnumerable<FaultRule> rules) => Replace(rules);

    public IReadOnlyList<FaultRule> Rules
    {
        get
        {
            lock (_gate) return _rules.Select(r => r.Rule).ToList();
        }
    }

    /// <summary>Puts <paramref name="rules"/> in force with fresh counters; refuses the lot when one is bad.</summary>
    public void Replace(IEnumerable<FaultRule> rules)
    {
        var list = rules.ToList();
        foreach (var rule in list)
            if (rule.Problem() is { } problem) throw new ArgumentException($"Fault rule for {rule.Route}: {problem}.", nameof(rules));
        lock (_gate) _rules = list.Select(r => new ActiveRule(r)).ToArray();
    }

    /// <summary>The fault that hits a request for <paramref name="path"/>, or null.</summary>
    public FaultRule? Pick(string path)
    {
        lock (_gate)
        {
            foreach (var rule in _rules)
                if (path.StartsWith(rule.Rule.Route, StringComparison.Ordinal) && rule.Hits()) return rule.Rule;
        }
        return null;
    }

    private sealed class ActiveRule(FaultRule rule)
    {
        private readonly Random _draw = new(rule.Seed);
        private long _count;

        public FaultRule Rule { get; } = rule;

        public bool Hits()
        {
            _count++;
            return Rule.Share > 0 ? _draw.NextDouble() < Rule.Share : _count % Rule.Every == 0;
        }
    }
}
