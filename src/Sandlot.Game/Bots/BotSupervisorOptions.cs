namespace Sandlot.Game.Bots;

/// <summary>What a <see cref="BotSupervisor"/> fills rooms with.</summary>
public sealed record BotSupervisorOptions
{
    /// <summary>Fill every room to this many players with bots (the dedicated server's <c>--bots N</c>); 0 leaves it to each room's own "Bots" property.</summary>
    public int FillTo { get; init; }

    /// <summary>Skill of the bots a room does not choose itself.</summary>
    public BotSkill Skill { get; init; } = BotSkill.Normal;

    /// <summary>Seeds the bots' choices, so a run repeats.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>Frames between looks at the room list; one bot joins a room per look.</summary>
    public int LookEvery { get; init; } = 30;

    /// <summary>The rooms this supervisor supplies (all when null), so several supervisors on several threads can share a service.</summary>
    public Func<string, bool>? Serves { get; init; }
}
