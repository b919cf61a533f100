/*
 * Builds two scenes from the same seed, steps them in turn and compares every body after each
 * step, to find where they part. With bareAgainstBare the second scene is bare too, which shows
 * whether they part even without the engine. The result is only printed: the return value is 0
 * either way.
 */
namespace Sandlot.Bench.Physics;

/// <summary>
/// `physics-twin [steps] [seed] [MT] [bare]`: steps both sides single-threaded and reports the first step at which any body's centre
/// differs between them, and how many bodies differ in the end.
/// </summary>
internal static class TwinCommand
{
    public static int Run(int steps, int seed, bool multi, bool bareAgainstBare)
    {
        using var bare = new BareScene(multi, false, seed);
        using IScene ours = bareAgainstBare ? new BareScene(multi, false, seed) : new EngineScene(multi, seed);
        var first = -1;
        for (var step = 0; step < steps; step++)
        {
            bare.Step();
            ours.Step();
            var differ = 0;
            var worst = 0f;
            var worstIndex = -1;
            for (var i = 0; i < SceneSetup.BodyCount; i++)
            {
                var d = (bare.BodyCenter(i) - ours.BodyCenter(i)).Length();
                // The comparison is exact, with no tolerance, and a body whose sleep state alone
                // differs counts too.
                if (d > 0f || bare.BodyAwake(i) != ours.BodyAwake(i))
                {
                    differ++;
                    // With >= a body at distance 0 that differs only in sleep still sets
                    // worstIndex, which the message below uses as an index.
                    if (d >= worst)
                    {
                        worst = d;
                        worstIndex = i;
                    }
                }
            }

            if (differ > 0 && first < 0)
            {
                first = step;
                Console.WriteLine($"first difference at step {step}: {differ} bodies, worst #{worstIndex} by {worst:G4} (bare {bare.BodyCenter(worstIndex)} awake {bare.BodyAwake(worstIndex)}, ours {ours.BodyCenter(worstIndex)} awake {ours.BodyAwake(worstIndex)})");
            }

            // After a first difference at step 130, progress lines follow at 200, 300 and so on,
            // then at the last step.
            if (step == steps - 1 || (first >= 0 && step % 100 == 0))
            {
                Console.WriteLine($"step {step}: {differ} bodies differ, worst {worst:G4}; awake bare {bare.Awake} ours {ours.Awake}");
            }
        }

        return 0;
    }
}
