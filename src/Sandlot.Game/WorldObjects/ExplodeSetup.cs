namespace Sandlot.Game.WorldObjects;

/// <summary>A prop's blast settings from its template, plus the one run-time flag that stops it going off twice.</summary>
public sealed class ExplodeSetup
{
    /// <summary>Whether this blast sets off other explosive props.</summary>
    public bool chain_reaction;

    /// <summary>Set once the prop has started exploding; never cleared.</summary>
    public bool explode;

    public float damage;

    /// <summary>Reach of the blast, and of the push it gives other props.</summary>
    public float radius;

    /// <summary>Kept with the template data; nothing reads it.</summary>
    public float repulsion_force_player = 10f;

    /// <summary>Local template shown at the blast.</summary>
    public string explosion_particle = string.Empty;
}
