/*
 * Checks the sound, music and vibration settings of AudioController and the button feedback that
 * plays through it. Each test builds a Rig, which owns a shell world with one controller and two
 * audio sources, acts on the controller or a button, and compares the text log each source keeps
 * of its calls. Preferences that must exist beforehand go in through the Rig's setUp callback,
 * since the controller is created after it has been handed over.
 */
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Tests.Game.Core;

public class AudioControllerTests
{
    private static readonly AudioClip Warning = new("warning");
    private static readonly AudioClip Theme = new("theme");
    private static readonly AudioClip Click = new("click");

    /// <summary>
    /// The sources and the warning clip are assigned before the first Step, so the controller's
    /// first frame already finds them. Disposing the rig disposes its world, hence the using in
    /// each test.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig(Action<TambleChef.Engine.Ports.Fakes.FakePorts>? setUp = null)
        {
            Shell = new ShellWorld(setUp: setUp);
            var go = new GameObject("Audio");
            Audio = go.AddComponent<AudioController>();
            Audio.musicSource = new GameObject("Music", go.Transform).AddComponent<AudioSource>();
            Audio.sfxSource = new GameObject("Sfx", go.Transform).AddComponent<AudioSource>();
            Audio.sfxCoookingWarning = Warning;
            Shell.Step();
        }

        public ShellWorld Shell { get; }

        public AudioController Audio { get; }

        /// <summary>
        /// Each read builds a new list from the source's log, oldest entry first, so a list taken
        /// earlier does not grow with later calls.
        /// </summary>
        public List<string> Music => Audio.musicSource!.Describe().ToList();

        public List<string> Sfx => Audio.sfxSource!.Describe().ToList();

        public int Vibrations => Haptics.For(Shell.World).Count;

        public void Dispose() => Shell.Dispose();
    }

    /// <summary>
    /// Null leaves the keys unwritten, which reads as on. The 2 and -1 rows show that the test is
    /// equality with 1, not merely a nonzero value.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_1_reads_as_on(int? stored, bool on)
    {
        using var rig = new Rig(f =>
        {
            if (stored is { } v)
            {
                f.Preferences.SetInt("music_audio", v);
                f.Preferences.SetInt("sfx_audio", v);
                f.Preferences.SetInt("vibration", v);
            }
        });

        Assert.Equal((on, on, on), (rig.Audio.Music, rig.Audio.SFX, rig.Audio.Vibration));
        Assert.Equal((!on, !on, !on), (rig.Audio.isMusicMute, rig.Audio.isSfxMute, rig.Audio.isVibrationOff));
    }

    [Fact]
    public void Writing_a_setting_stores_1_or_0_and_music_starts_or_stops()
    {
        // A stored 2 reads as off, so the test begins with music muted without going through the
        // setter.
        using var rig = new Rig(f => f.Preferences.SetInt("music_audio", 2));
        var prefs = rig.Shell.Fakes.Preferences;

        // Nothing reaches the source while muted, yet the clip and its loop flag are remembered:
        // switching Music on below logs "play theme loop" without a second PlayMusic call.
        rig.Audio.PlayMusic(Theme, true);
        Assert.Empty(rig.Music);

        rig.Audio.Music = true;
        Assert.Equal(1, prefs.GetInt("music_audio"));
        Assert.Equal(["play theme loop"], rig.Music);
        Assert.True(rig.Audio.musicSource!.IsPlaying);

        rig.Audio.Music = false;
        rig.Audio.SFX = false;
        rig.Audio.Vibration = false;
        Assert.Equal((0, 0, 0), (prefs.GetInt("music_audio"), prefs.GetInt("sfx_audio"), prefs.GetInt("vibration")));
        Assert.Equal(["play theme loop", "stop"], rig.Music);
        Assert.True(rig.Audio.isSfxMute && rig.Audio.isVibrationOff);
    }

    /// <summary>
    /// Vibration and sound are gated separately. In the third row vibration is off and the warning
    /// still plays; in the second the sound is muted and the device still vibrates once. playSound
    /// set to false silences the warning even with SFX on.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, 1, "oneshot warning")]
    [InlineData(true, false, true, 1, "")]
    [InlineData(false, true, true, 0, "oneshot warning")]
    [InlineData(true, true, false, 1, "")]
    [InlineData(false, false, true, 0, "")]
    public void Vibrate_and_its_warning_sound_follow_their_own_settings(bool vibration, bool sfx, bool playSound, int vibrations, string sound)
    {
        using var rig = new Rig();
        rig.Audio.Vibration = vibration;
        rig.Audio.SFX = sfx;

        rig.Audio.Vibrate(playSound);

        Assert.Equal(vibrations, rig.Vibrations);
        Assert.Equal(sound, string.Join(",", rig.Sfx));
    }

    [Fact]
    public void Effects_play_unless_muted_and_pause_works_whatever_the_settings()
    {
        using var rig = new Rig();
        rig.Audio.PlaySfx(Click);
        rig.Audio.PlaySfx(Click);
        rig.Audio.SFX = false;
        // This third call comes after muting and must add nothing, leaving two entries in the log.
        rig.Audio.PlaySfx(Click);
        Assert.Equal(["oneshot click", "oneshot click"], rig.Sfx);

        rig.Audio.PlayMusic(Theme, false);
        rig.Audio.Music = false;
        // Music is off by now, but pause and unpause still reach the source, so the log gains both
        // after the "stop" that muting caused.
        rig.Audio.PauseMusic();
        rig.Audio.UnPauseMusic();
        Assert.Equal(["play theme", "stop", "pause", "unpause"], rig.Music);
    }

    [Fact]
    public void A_later_audio_controller_stays_idle()
    {
        using var rig = new Rig();
        // The rig's controller already holds Instance. Two steps let the newcomer run its frames,
        // after which it must still exist without having taken Instance over.
        var second = new GameObject("Audio 2").AddComponent<AudioController>();
        rig.Shell.Step(2);

        Assert.True(second.IsAlive);
        Assert.Same(rig.Audio, AudioController.Instance);
    }

    [Fact]
    public void Button_shrinks_while_pressed_and_plays_its_click()
    {
        // The rig is needed even though the test is about buttons, because the click is read from
        // its effects source.
        using var rig = new Rig();
        var go = new GameObject("Btn");
        var button = go.AddComponent<Button>();
        var feedback = go.AddComponent<ButtonClickAudio>();
        feedback.btnClickAudio = Click;
        var still = new GameObject("Still");
        var stillButton = still.AddComponent<Button>();
        // This button has no clip and opts out of scaling, so a press must leave both its size and
        // the sound log as they were.
        still.AddComponent<ButtonClickAudio>().isNotScale = true;
        rig.Shell.Step();

        button.Press();
        Assert.Equal(0.9f, go.Transform.LocalScale.X);
        Assert.Equal(0.9f, go.Transform.LocalScale.Z);
        button.Release();
        Assert.Equal(1f, go.Transform.LocalScale.Y);
        // The log is read only after the release, so one full press and release must add exactly
        // one click.
        Assert.Equal(["oneshot click"], rig.Sfx);

        stillButton.Press();
        Assert.Equal(1f, still.Transform.LocalScale.X);
        stillButton.Release();
        Assert.Equal(["oneshot click"], rig.Sfx);
    }
}
