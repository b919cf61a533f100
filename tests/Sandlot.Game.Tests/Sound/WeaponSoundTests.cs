/*
 * Walks one rifle through drawing, an empty trigger pull, a reload and a shot, counting the voices
 * of each clip after every step. Nothing is mixed here, so a started voice stays counted and the
 * numbers add up over the whole test.
 */
using Sandlot.Engine.Audio.Synth;
using Sandlot.Engine.Audio;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Weapons;

namespace Sandlot.Game.Tests.Sound;

/// <summary>What a player hears of its own weapon besides the shot (sound moves on only when mixed, so voices wait).</summary>
public sealed class WeaponSoundTests
{
    private const int M4A1 = 1;

    private static int Playing(FiringRange range, string clip) => range.World.Audio.Mixer.VoicesPlaying(SoundBank.Shared[clip]);

    [Fact]
    public void Fire_on_an_empty_clip_clicks_a_reload_is_heard_at_both_ends_and_drawing_a_weapon_is_heard()
    {
        using var range = new FiringRange();
        var m4 = range.Select(M4A1, reserve: 30);
        Assert.Equal(1, Playing(range, SoundNames.WeaponSwitch));

        m4.AMMO_IN_CLIP = 0;
        range.Shoot();
        Assert.Equal(1, Playing(range, SoundNames.EmptyClick));
        Assert.Equal(0, Playing(range, SoundNames.RifleShot));

        range.Press(InputNames.Reload);
        Assert.Equal(1, Playing(range, SoundNames.ReloadStart));
        Assert.Equal(0, Playing(range, SoundNames.ReloadEnd));
        // Enough 0.02 s steps to cover the reload, rounded up, plus two spare: a 1.5 s reload
        // would take 77.
        range.Step((int)MathF.Ceiling(m4.RELOAD_RATE / 0.02f) + 2);
        Assert.Equal(1, Playing(range, SoundNames.ReloadEnd));
        Assert.Equal(m4.CLIP_SIZE, m4.AMMO_IN_CLIP);

        range.Shoot();
        // Still one in total, so the empty pull added no shot.
        Assert.Equal(1, Playing(range, SoundNames.RifleShot));
    }
}
