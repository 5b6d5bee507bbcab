/*
 * Checks that audio sources log the requests made to them and time their clips by real frame time,
 * and that haptic counts belong to one world. The source tests step the world at 60 frames a
 * second and compare playing or paused state with the seconds passed. Describe returns the
 * requests in call order.
 */
using TambleChef.Engine;
using TambleChef.Engine.Audio;

namespace TambleChef.Tests.Engine.Audio;

public class AudioTests
{
    [Fact]
    public void A_source_records_requests_and_a_single_play_ends_after_its_length_in_real_time()
    {
        var world = new World();
        using var _ = world.Enter();
        var source = world.CreateObject("oven").AddComponent<AudioSource>();
        var cook = new AudioClip("cooking", 1f);
        world.Clock.Scale = 0; // a stopped game does not stop sound
        source.Clip = cook;
        source.Play();
        source.PlayOneShot(new AudioClip("serve"));
        // Plays 30/60 = 0.5 s of the 1 s clip, leaving half of it for after the pause.
        for (var i = 0; i < 30; i++)
        {
            world.Step(1.0 / 60);
        }

        source.Pause();
        Assert.True(source.IsPaused);
        // A full second paused would outlast the remaining half second, so IsPlaying after UnPause
        // shows that the pause kept the clip's place.
        for (var i = 0; i < 60; i++)
        {
            world.Step(1.0 / 60);
        }

        source.UnPause();
        Assert.True(source.IsPlaying);
        // 31 frames are slightly more than the remaining 0.5 s; the extra frame keeps the end
        // clear of rounding.
        for (var i = 0; i < 31; i++)
        {
            world.Step(1.0 / 60);
        }

        Assert.False(source.IsPlaying);
        Assert.Equal(new[] { "play cooking", "oneshot serve", "pause", "unpause" }, source.Describe());
        Assert.Equal(1, source.OneShotCount);
    }

    /// <summary>A source held every frame while game time stands still asks once each way, and its clip keeps its place.</summary>
    [Fact]
    public void A_source_held_every_frame_pauses_and_unpauses_once()
    {
        var world = new World();
        using var _ = world.Enter();
        var source = world.CreateObject("grill").AddComponent<AudioSource>();
        source.SetHeld(true); // nothing plays: nothing to hold
        source.Clip = new AudioClip("sizzle", 2f);
        source.Play();
        for (var i = 0; i < 120; i++)
        {
            // The same request is repeated in 60 consecutive frames, yet only a change of state
            // may be logged, as the three-entry log below checks.
            source.SetHeld(i is >= 30 and < 90);
            world.Step(1.0 / 60);
            Assert.Equal(i is >= 30 and < 90, source.IsPaused);
        }

        Assert.True(source.IsPlaying); // a 2 s clip: 1 s played, 1 s held
        Assert.Equal(new[] { "play sizzle", "pause", "unpause" }, source.Describe());
        Assert.Equal(3, world.AudioLog.Count);
    }

    [Fact]
    public void Haptics_count_per_world()
    {
        var a = new World();
        var b = new World();
        using (a.Enter())
        {
            Haptics.Vibrate();
            Haptics.Vibrate();
        }

        using (b.Enter())
        {
            Haptics.Vibrate();
            Assert.Equal(1, Haptics.Count);
        }

        // Read through For because no world is entered at this point.
        Assert.Equal(2, Haptics.For(a).Count);
    }
}
