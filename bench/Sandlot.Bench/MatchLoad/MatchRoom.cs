namespace Sandlot.Bench.MatchLoad;

/// <summary>The room of one harnessed match: the master publishes its name once in, the others join it.</summary>
internal sealed class MatchRoom
{
    private volatile string? _name;

    public string? Name
    {
        get => _name;
        set => _name = value;
    }
}
