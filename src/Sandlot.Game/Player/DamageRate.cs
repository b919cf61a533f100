namespace Sandlot.Game.Player;

/// <summary>
/// What each sender may still deal to one character: a budget that refills at the sender's legitimate damage per
/// second up to an allowance, so bunched hits within what its weapons could have fired count and a flood does not.
/// </summary>
public sealed class DamageRate
{
    private readonly float _perSecond;
    private readonly float _allowance;
    private readonly Dictionary<string, Budget> _budgets = new(StringComparer.Ordinal);

    public DamageRate(float perSecond, float allowance)
    {
        _perSecond = perSecond;
        _allowance = allowance;
    }

    /// <summary>
    /// Takes <paramref name="damage"/> from the sender's budget at time <paramref name="now"/> (seconds). False when
    /// it would overdraw; <paramref name="firstRefusal"/> tells whether this is the first such refusal for the sender.
    /// </summary>
    public bool TryTake(string sender, float damage, double now, out bool firstRefusal)
    {
        firstRefusal = false;
        if (!_budgets.TryGetValue(sender, out var budget))
        {
            budget = new Budget { Left = _allowance, At = now };
            _budgets[sender] = budget;
        }
        else if (budget.Fresh)
        {
            budget.Fresh = false;
            budget.Left = _allowance;
            budget.At = now;
        }

        budget.Left = Math.Min(_allowance, budget.Left + (Math.Max(0d, now - budget.At) * _perSecond));
        budget.At = now;
        if (damage <= budget.Left)
        {
            budget.Left -= damage;
            return true;
        }

        budget.Refused++;
        firstRefusal = budget.Refused == 1;
        return false;
    }

    /// <summary>Forgets what every sender dealt (a reused character starts a new life); the entries stay for the next life's hits.</summary>
    public void Clear()
    {
        foreach (var budget in _budgets.Values)
        {
            budget.Fresh = true;
            budget.Refused = 0;
        }
    }

    /// <summary>How many hits from the sender were refused so far.</summary>
    public int RefusedFrom(string sender) => _budgets.TryGetValue(sender, out var budget) ? budget.Refused : 0;

    /// <summary>Every sender with at least one refused hit, and how many.</summary>
    public IEnumerable<KeyValuePair<string, int>> Refusals()
    {
        foreach (var (sender, budget) in _budgets)
        {
            if (budget.Refused > 0)
            {
                yield return new KeyValuePair<string, int>(sender, budget.Refused);
            }
        }
    }

    /// <summary>True when some sender had a hit refused: the caller then walks <see cref="Refusals"/>, which allocates.</summary>
    public bool AnyRefused
    {
        get
        {
            foreach (var budget in _budgets.Values)
            {
                if (budget.Refused > 0)
                {
                    return true;
                }
            }

            return false;
        }
    }

    private sealed class Budget
    {
        public double Left;
        public double At;
        public int Refused;
        public bool Fresh;
    }
}
