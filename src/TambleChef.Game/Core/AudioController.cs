/*
 * Plays one-shot effects and music through two sources and holds three on/off settings, each kept
 * in Prefs and mirrored in an inverted flag. The setters update both, while the playing methods
 * check only the flags and never read Prefs. Start registers the first instance for the world and
 * copies the stored settings into its flags, so stored values have no effect on playback before it
 * runs.
 */
using TambleChef.Engine;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Core;

/// <summary>
/// The shared effect and music sources and the player's three sound settings. Only a stored 1 reads as on.
/// </summary>
public sealed class AudioController : Behaviour
{
    public const string MusicKey = "music_audio";
    public const string SfxKey = "sfx_audio";
    public const string VibrationKey = "vibration";

    public bool isMusicMute;
    public bool isSfxMute;
    public bool isVibrationOff;

    public AudioSource? sfxSource;
    public AudioSource? musicSource;
    public AudioClip? sfxCoookingWarning;

    public static AudioController? Instance => WorldSingleton<AudioController>.Get();

    public bool Music
    {
        // A key never stored falls back to 1, so music starts out on; a stored 0 gives false.
        get => Prefs.GetInt(MusicKey, 1) == 1;
        set
        {
            Prefs.SetInt(MusicKey, value ? 1 : 0);
            isMusicMute = !value;
            // The setting and flag are already updated here, so without a source the choice still
            // holds.
            if (musicSource is null)
            {
                return;
            }

            if (value)
            {
                musicSource.Play();
            }
            else
            {
                musicSource.Stop();
            }
        }
    }

    public bool SFX
    {
        get => Prefs.GetInt(SfxKey, 1) == 1;
        set
        {
            Prefs.SetInt(SfxKey, value ? 1 : 0);
            // Only later plays are silenced; unlike Music, this does not touch the source.
            isSfxMute = !value;
        }
    }

    public bool Vibration
    {
        get => Prefs.GetInt(VibrationKey, 1) == 1;
        set
        {
            Prefs.SetInt(VibrationKey, value ? 1 : 0);
            isVibrationOff = !value;
        }
    }

    public void PlaySfx(AudioClip? clip)
    {
        if (!isSfxMute && clip is not null)
        {
            sfxSource?.PlayOneShot(clip);
        }
    }

    /// <summary>Sets the clip even while muted, so turning music on later plays the last clip given.</summary>
    public void PlayMusic(AudioClip? clip, bool loop)
    {
        if (musicSource is null)
        {
            return;
        }

        musicSource.Clip = clip;
        musicSource.Loop = loop;
        if (!isMusicMute)
        {
            musicSource.Play();
        }
    }

    public void Vibrate(bool playSound)
    {
        if (!isVibrationOff)
        {
            Haptics.For(World).Vibrate();
        }

        // The warning sound follows the effects setting alone, so it still plays with vibration
        // off.
        if (!isSfxMute && playSound && sfxCoookingWarning is not null)
        {
            sfxSource?.PlayOneShot(sfxCoookingWarning);
        }
    }

    public void PauseMusic() => musicSource?.Pause();

    public void UnPauseMusic() => musicSource?.UnPause();

    protected override void Start()
    {
        // A later duplicate stays idle rather than being destroyed.
        var registered = Instance;
        if (registered is not null && !ReferenceEquals(registered, this))
        {
            return;
        }

        WorldSingleton<AudioController>.Set(this);
        // Fills the flags through the getters; assigning the properties instead would write Prefs
        // and play or stop the music source.
        isMusicMute = !Music;
        isSfxMute = !SFX;
        isVibrationOff = !Vibration;
        DontDestroyOnLoad(GameObject);
    }
}
