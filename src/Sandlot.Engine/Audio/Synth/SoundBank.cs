/*
 * Runs each entry of a fixed table through its builder once and keeps the finished clips both by
 * name and in table order. The constructor walks Definitions and calls each Build with the sample
 * rate, so all synthesis is over before the first lookup and later calls only read. OneShot and
 * Looped turn a function of time into samples and hand them to SynthTools.Finish for levelling.
 * Shared holds one bank at the default rate, made when it is first read.
 */
namespace Sandlot.Engine.Audio.Synth;

/// <summary>
/// Every sound the game needs, made at start-up by our own synthesiser at 44.1 kHz, so shots keep their high end:
/// weapons, explosions, vehicles, wind, hits and confirmations, movement, the world's impacts, ambience, the interface
/// and a short radio tune. The result is the same on every run. Clips never change,
/// so one bank serves every world in the process.
/// </summary>
public sealed partial class SoundBank
{
    public const int DefaultSampleRate = 44100;

    /// <summary>
    /// The lambda puts the building off until Shared is read. This field is initialised before
    /// Definitions further down, so a bank built right here would find that table still null. Lazy
    /// also lets one thread build while others wait.
    /// </summary>
    private static readonly Lazy<SoundBank> s_shared = new(() => new SoundBank(DefaultSampleRate));
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<AudioClip> _ordered = [];

    public SoundBank(int sampleRate)
    {
        SampleRate = sampleRate;
        foreach (var definition in Definitions)
        {
            // The builder is given only the rate, so the clip's length is that of the array it
            // returns, not the Duration in the table.
            var samples = definition.Build(sampleRate);
            var clip = new AudioClip(definition.Name, samples, sampleRate, definition.Loop);
            // A repeated name would replace the earlier clip here but leave both in the ordered
            // list, so names in the table must stay distinct.
            _clips[definition.Name] = clip;
            _ordered.Add(clip);
        }
    }

    public static SoundBank Shared => s_shared.Value;

    public static IReadOnlyList<SoundDefinition> Definitions { get; } =
    [
        new(SoundNames.RifleShot, 0.5f, false, RifleShot),
        new(SoundNames.AssaultRifleShot, 0.55f, false, AssaultRifleShot),
        new(SoundNames.PistolShot, 0.35f, false, PistolShot),
        new(SoundNames.MachineGunShot, 0.4f, false, MachineGunShot),
        new(SoundNames.SubmachineGunShot, 0.25f, false, SubmachineGunShot),
        new(SoundNames.ShotgunShot, 0.9f, false, ShotgunShot),
        new(SoundNames.SniperShot, 1.8f, false, SniperShot),
        new(SoundNames.RocketLaunch, 1.2f, false, RocketLaunch),
        new(SoundNames.GrenadeLaunch, 0.5f, false, GrenadeLaunch),
        new(SoundNames.FlameLoop, 2f, true, FlameLoop),
        new(SoundNames.Explosion, 2.5f, false, Explosion),
        new(SoundNames.GravityPulse, 0.3f, false, GravityPulse),
        new(SoundNames.CarEngineLoop, 1f, true, CarEngineLoop),
        new(SoundNames.RotorLoop, 1f, true, RotorLoop),
        new(SoundNames.JetLoop, 2f, true, JetLoop),
        new(SoundNames.WindLoop, 3f, true, WindLoop),
        new(SoundNames.Hit, 0.15f, false, Hit),
        new(SoundNames.BodyHit, 0.25f, false, BodyHit),
        new(SoundNames.Death, 1f, false, Death),
        new(SoundNames.PickUp, 0.35f, false, PickUp),
        new(SoundNames.UiClick, 0.06f, false, UiClick),
        new(SoundNames.RadioMusicLoop, 8f, true, RadioMusic),
        new(SoundNames.HitMarker, 0.08f, false, HitMarker),
        new(SoundNames.KillConfirm, 0.4f, false, KillConfirm),
        new(SoundNames.ReloadStart, 0.25f, false, ReloadStart),
        new(SoundNames.ReloadEnd, 0.4f, false, ReloadEnd),
        new(SoundNames.EmptyClick, 0.12f, false, EmptyClick),
        new(SoundNames.WeaponSwitch, 0.3f, false, WeaponSwitch),
        new(SoundNames.FootstepHard, 0.18f, false, FootstepHard),
        new(SoundNames.FootstepSoft, 0.18f, false, FootstepSoft),
        new(SoundNames.FootstepSnow, 0.18f, false, FootstepSnow),
        new(SoundNames.Jump, 0.25f, false, Jump),
        new(SoundNames.Land, 0.3f, false, Land),
        new(SoundNames.PropImpact, 0.35f, false, PropImpact),
        new(SoundNames.Crash, 0.9f, false, Crash),
        new(SoundNames.GrenadeBounce, 0.2f, false, GrenadeBounce),
        new(SoundNames.TyreSkidLoop, 2f, true, TyreSkidLoop),
        new(SoundNames.RocketFlightLoop, 1f, true, RocketFlightLoop),
        new(SoundNames.GravityHoldLoop, 1f, true, GravityHoldLoop),
        new(SoundNames.GravityGrab, 0.3f, false, GravityGrab),
        new(SoundNames.GravityThrow, 0.45f, false, GravityThrow),
        new(SoundNames.AmbienceOutdoorLoop, 8f, true, AmbienceOutdoorLoop),
        new(SoundNames.AmbienceWindLoop, 6f, true, AmbienceWindLoop),
    ];

    public int SampleRate { get; }

    public IReadOnlyList<AudioClip> Clips => _ordered;

    /// <summary>
    /// Throws KeyNotFoundException for a name with no definition; TryGet is the way to ask without
    /// that.
    /// </summary>
    public AudioClip this[string name] => _clips[name];

    /// <summary>
    /// When this returns false the clip is null, although its type does not say so.
    /// </summary>
    public bool TryGet(string name, out AudioClip clip) => _clips.TryGetValue(name, out clip!);

    /// <summary>
    /// Rounds to the nearest frame, so a float product just under a whole number does not lose one:
    /// 0.06 s at 44100 gives 2646.
    /// </summary>
    private static int Frames(float seconds, int rate) => (int)MathF.Round(seconds * rate);

    /// <summary>Renders a one-shot of <paramref name="seconds"/> from a function of time.</summary>
    private static float[] OneShot(float seconds, int rate, float peak, Func<float, float> wave)
    {
        var samples = new float[Frames(seconds, rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            // Time comes from the index, not from a running sum, so rounding errors do not build
            // up. Calls go in rising order, once per sample, so a wave may carry state from one to
            // the next.
            samples[i] = wave((float)i / rate);
        }

        return SynthTools.Finish(samples, peak, rate, loop: false);
    }

    /// <summary>Renders a loop of exactly <paramref name="seconds"/>, with a little extra blended over the seam.</summary>
    private static float[] Looped(float seconds, int rate, float peak, Func<float, float> wave)
    {
        // A twentieth of a second: 2205 samples at 44100. A 1 s loop is rendered as 46305 samples,
        // and MakeSeamless cuts it back to 44100.
        var overlap = rate / 20;
        var samples = new float[Frames(seconds, rate) + overlap];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = wave((float)i / rate);
        }

        // Blending comes first so that the peak is measured on the samples that will be heard.
        // Passing loop: true skips the end fades, which would make the level dip at each repeat.
        return SynthTools.Finish(SynthTools.MakeSeamless(samples, overlap), peak, rate, loop: true);
    }
}
