namespace Sandlot.Bench.MatchLoad;

/// <summary>What a bot does besides playing on foot.</summary>
internal enum MatchRole
{
    Player,

    /// <summary>The room's creator and master client: it fills the room through the spawn menu.</summary>
    Master,

    /// <summary>Gets into the first car and drives it.</summary>
    Driver,
}
