/*
 * Checks the pitch curves that turn vehicle speed into an engine sound. The car cases read real
 * gear ratios from the built template and pass them to the stateless note function, comparing each
 * result with the one before. The helicopter cases sample a single curve at rest, at hover and far
 * beyond it.
 */
using Sandlot.Engine.Testing;
using Sandlot.Game.Content.Vehicles;
using Sandlot.Game.Vehicles;
using Sandlot.Game.Vehicles.Car;

namespace Sandlot.Game.Tests.Sound;

public sealed class EngineNoteTests
{
    private static float[] CarGears()
    {
        using var test = new TestWorld();
        return CarTemplate.Build(test.World).GetComponent<CarControlCS>()!.GearRatio;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_car_note_rises_with_speed_in_every_gear_and_never_drops_more_than_30_percent_at_a_shift(float throttle)
    {
        // The sweep carries the last pitch and gear along, so each 0.1 mph step is judged against
        // its neighbour: a pitch of 1.5 may fall to 1.05 at a shift, but not at all within a gear.
        var gears = CarGears();
        var previousPitch = EngineNote.Car(0f, gears, throttle, out var previousGear);
        Assert.InRange(previousPitch, 0.7f, 0.9f);
        var shifts = 0;
        for (var mph = 0.1f; mph <= 170f; mph += 0.1f)
        {
            var pitch = EngineNote.Car(mph, gears, throttle, out var gear);
            if (gear == previousGear)
            {
                Assert.True(pitch >= previousPitch, $"falls within gear {gear} at {mph:0.0} mph");
            }
            else
            {
                Assert.Equal(previousGear + 1, gear);
                Assert.True(pitch >= previousPitch * 0.7f, $"drops {1f - (pitch / previousPitch):P0} at the shift to gear {gear} ({mph:0.0} mph)");
                shifts++;
            }

            (previousPitch, previousGear) = (pitch, gear);
        }

        // One step up per shift means this count is reached only if the sweep gets to top gear.
        Assert.Equal(gears.Length - 1, shifts);
        Assert.InRange(previousPitch, 1.8f, 2.2f);
    }

    [Fact]
    public void The_note_is_set_below_the_first_threshold_and_throttle_lifts_it()
    {
        var gears = CarGears();
        Assert.True(EngineNote.Car(5f, gears, 0f, out _) > EngineNote.Car(0f, gears, 0f, out _));
        Assert.True(EngineNote.Car(30f, gears, 1f, out _) > EngineNote.Car(30f, gears, 0f, out _) * 1.03f);
        // NaN speed and throttle must give the standstill note in gear 0.
        Assert.Equal(EngineNote.Car(0f, gears, 0f, out _), EngineNote.Car(float.NaN, gears, float.NaN, out var gear));
        Assert.Equal(0, gear);
    }

    [Fact]
    public void The_rotor_idles_low_and_reaches_its_normal_note_at_a_hover()
    {
        Assert.Equal(0.6f, EngineNote.Helicopter(0f), 3);
        Assert.Equal(1f, EngineNote.Helicopter(10f), 3);
        Assert.InRange(EngineNote.Helicopter(1000f), 1f, 1.2f);
    }
}
