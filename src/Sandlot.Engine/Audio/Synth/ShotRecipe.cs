namespace Sandlot.Engine.Audio.Synth;

/// <summary>
/// The layers of one weapon's shot: a click for the mechanism, a noise crack for the muzzle blast (its brightness and
/// decay), a falling thump for the body, and a darker noise tail for the report rolling away.
/// </summary>
internal readonly record struct ShotRecipe(
    uint Seed,
    float Seconds,
    float Click,
    float CrackTau,
    float Brightness,
    float ThumpHz,
    float ThumpTau,
    float Thump,
    float TailTau,
    float TailCutoff,
    float Tail);
