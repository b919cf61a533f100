namespace Sandlot.Game.Player;

/// <summary>
/// What damage can legitimately reach a character, so a receiver can refuse more: the most one call can deal, and
/// per second and at once (with the bunching slack) what one shooter's shots and one player's blasts can deal.
/// </summary>
public sealed record DamageCaps(
    float MostPerShot,
    float ShotsPerSecond,
    float ShotAllowance,
    float MostPerBlast,
    float BlastsPerSecond,
    float BlastAllowance)
{
    /// <summary>Nothing gets through: a character given no caps takes no damage rather than any.</summary>
    public static DamageCaps None { get; } = new(0f, 0f, 0f, 0f, 0f, 0f);
}
