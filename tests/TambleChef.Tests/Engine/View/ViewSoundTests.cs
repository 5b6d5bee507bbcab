/*
 * Plays clips through audio sources in a small test world and reads what WorldView.Capture reports
 * as effects and music. Each test loads a fixture scene that makes its sources, builds the view,
 * plays clips, steps the world and only then captures. That order matters: a capture hands out the
 * effects gathered since the view last looked.
 */
using TambleChef.Engine.Audio;
using TambleChef.Engine.View;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Engine.View;

/// <summary>What the view hears: effects once, in the snapshot after they were asked for; the looping music while it plays.</summary>
public class ViewSoundTests
{
    [Fact]
    public void Effects_reach_one_snapshot_each_muted_ones_none_and_the_music_shows_while_it_loops()
    {
        using var t = new TestWorld();
        AudioSource effects = null!, music = null!;
        t.Register("Fixture", _ =>
        {
            effects = t.Create("Effects").AddComponent<AudioSource>();
            music = t.Create("Music").AddComponent<AudioSource>();
        });
        t.LoadNow("Fixture");
        var view = new WorldView(t.World);
        effects.PlayOneShot(new AudioClip("early"));
        Assert.Empty(view.Capture().Effects!); // nothing from before the page watched

        // A one-shot and a clip started with Play both count as effects, listed in the order they
        // were started.
        effects.PlayOneShot(new AudioClip("sfx_coin"));
        effects.Clip = new AudioClip("food_serve", 0.3f);
        effects.Play();
        music.Clip = new AudioClip("background", 60);
        music.Loop = true;
        music.Play();
        t.Step();
        var first = view.Capture();
        Assert.Equal(["sfx_coin", "food_serve"], first.Effects);
        Assert.Equal("background", first.Music);

        // The mute is set before the clip is asked for, so the popup is not listed; the music has
        // its own source and goes on showing.
        effects.Mute = true;
        effects.PlayOneShot(new AudioClip("sfx_popup"));
        t.Step();
        var second = view.Capture();
        Assert.Empty(second.Effects!);
        Assert.Equal("background", second.Music);

        music.Stop();
        t.Step();
        Assert.Equal("", view.Capture().Music);
    }

    [Fact]
    public void More_effects_than_the_log_holds_between_two_snapshots_keep_the_latest()
    {
        using var t = new TestWorld();
        AudioSource source = null!;
        t.Register("Fixture", _ => source = t.Create("Effects").AddComponent<AudioSource>());
        t.LoadNow("Fixture");
        var view = new WorldView(t.World);
        view.Capture();
        for (var i = 0; i < AudioLog.Capacity + 10; i++)
            source.PlayOneShot(new AudioClip("clip" + i));
        t.Step();
        var heard = view.Capture().Effects!;
        Assert.Equal(AudioLog.Capacity, heard.Count);
        // Numbering starts at 0, so the last of Capacity + 10 clips is number Capacity + 9.
        // Finding it at the end shows that a full log gives up older entries and still takes new
        // ones.
        Assert.Equal("clip" + (AudioLog.Capacity + 9), heard[^1]);
    }
}
