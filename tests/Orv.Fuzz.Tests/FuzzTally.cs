using System.Globalization;
using System.Text;

namespace Orv.Fuzz.Tests;

/// <summary>
/// What a fuzz run came to: how many inputs ended in each outcome, and the faults (an input that crashed, hung or
/// raised a failure of another kind) with their seeds, so that each is made again from its seed alone.
/// </summary>
public sealed class FuzzTally
{
    private readonly SortedDictionary<string, int> _outcomes = new(StringComparer.Ordinal);
    private readonly List<string> _faults = new();
    private readonly HashSet<string> _kinds = new(StringComparer.Ordinal);

    public int Inputs { get; private set; }

    public IReadOnlyList<string> Faults => _faults;

    public IReadOnlyDictionary<string, int> Outcomes => _outcomes;

    public void Count(string outcome)
    {
        Inputs++;
        _outcomes[outcome] = _outcomes.GetValueOrDefault(outcome) + 1;
    }

    public void Fault(MutatedInput input, string what)
    {
        Count("fault");
        // One example of each kind of fault (the text up to its first details), the seed first.
        var kind = what.Length > 60 ? what[..60] : what;
        if (_faults.Count < 40 && _kinds.Add(kind)) _faults.Add(what + " from " + input);
    }

    public int this[string outcome] => _outcomes.GetValueOrDefault(outcome);

    /// <summary>"10000 inputs: 6120 refused, 3880 read" and the faults, one a line.</summary>
    public string Summary()
    {
        var text = new StringBuilder();
        text.Append(Inputs.ToString(CultureInfo.InvariantCulture)).Append(" inputs: ");
        text.Append(string.Join(", ", _outcomes.Select(o => o.Value.ToString(CultureInfo.InvariantCulture) + " " + o.Key)));
        foreach (var fault in _faults) text.Append('\n').Append(fault);
        return text.ToString();
    }
}
