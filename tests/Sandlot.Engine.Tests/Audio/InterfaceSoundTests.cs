/*
 * Presses a button in a test world and checks that its listener runs once whether or not the click
 * sound is enabled. After one mix, the voice count and the audio system's own interface object
 * show whether a sound was played.
 */
using Sandlot.Engine.Audio;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Engine.Ui;

namespace Sandlot.Engine.Tests.Audio;

public class InterfaceSoundTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_clicked_button_clicks_in_both_ears_unless_clicks_are_off(bool clicks, int voices)
    {
        using var test = new TestWorld();
        var world = test.World;
        if (!clicks)
        {
            world.Audio.ClickClipName = null;
        }

        var button = new SceneObject(world, "Button").AddComponent<Button>();
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);

        button.Activate();
        var buffer = new float[64 * 2];
        world.Audio.Mix(buffer, 44100);

        Assert.Equal(1, clicked);
        Assert.Equal(voices, world.Audio.Mixer.UsedVoiceCount);
        var source = world.Find(AudioSystem.InterfaceObjectName)?.GetComponent<AudioSource>();
        // With clicks off the interface object must not exist at all. When it does exist, its
        // blend of 0 keeps the click independent of where the listener is.
        Assert.Equal(clicks, source != null);
        Assert.True(source == null || source.SpatialBlend == 0f);
    }
}
