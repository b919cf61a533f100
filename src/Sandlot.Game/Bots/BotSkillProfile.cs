namespace Sandlot.Game.Bots;

/// <summary>What a skill level means: how long a bot takes to react to a target it sees, how far off it aims, how far it notices players.</summary>
public readonly record struct BotSkillProfile(float ReactionSeconds, float AimErrorDegrees, float AwarenessRange)
{
    public static BotSkillProfile For(BotSkill skill) => skill switch
    {
        BotSkill.Easy => new BotSkillProfile(0.9f, 7f, 25f),
        BotSkill.Hard => new BotSkillProfile(0.2f, 1.2f, 60f),
        _ => new BotSkillProfile(0.45f, 3.5f, 40f),
    };

    /// <summary>Reads a skill from its name or number, in any case; unknown text is null.</summary>
    public static BotSkill? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var number))
        {
            return number is >= 0 and <= 2 ? (BotSkill)number : null;
        }

        return Enum.TryParse<BotSkill>(text, ignoreCase: true, out var skill) && Enum.IsDefined(skill) ? skill : null;
    }
}
