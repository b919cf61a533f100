/*
 * Checks that footsteps sound only while a character walks, and that the map's name picks their
 * clip. Sounds are counted as voices in the world's mixer, so nothing has to be played aloud.
 */
using Sandlot.Engine.Audio.Synth;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Player.Character;

namespace Sandlot.Game.Tests.Player.Character;

public sealed class FootstepsTests
{
    /// <summary>
    /// Adds up the voices of all three surfaces, so the count does not depend on which clip the map
    /// chose.
    /// </summary>
    private static int Steps(World world)
    {
        var mixer = world.Audio.Mixer;
        return mixer.VoicesPlaying(SoundBank.Shared[SoundNames.FootstepSoft])
            + mixer.VoicesPlaying(SoundBank.Shared[SoundNames.FootstepHard])
            + mixer.VoicesPlaying(SoundBank.Shared[SoundNames.FootstepSnow]);
    }

    [Fact]
    public void A_character_standing_still_is_silent_and_one_walking_is_heard_stepping()
    {
        using var character = new OfflineCharacter();
        character.Step(100);
        // The silent stretch comes first, so the voices counted later can only come from walking.
        Assert.Equal(0, Steps(character.World));

        character.World.Input.SetAxis(InputNames.Vertical, 1f);
        character.Step(100);

        // Sound moves on only when mixed, so every step taken so far still waits in its voice (three at most).
        Assert.InRange(Steps(character.World), 1, 3);
    }

    [Theory]
    [InlineData("Snow", SoundNames.FootstepSnow)]
    [InlineData("Builders", SoundNames.FootstepHard)]
    [InlineData("Construct_2", SoundNames.FootstepHard)]
    [InlineData("Desert", SoundNames.FootstepSoft)]
    [InlineData("Field", SoundNames.FootstepSoft)]
    public void Steps_sound_like_the_ground_of_the_map(string map, string clip) => Assert.Equal(clip, Footsteps.Surface(map));
}
