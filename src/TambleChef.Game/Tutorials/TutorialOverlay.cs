using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;
using TambleChef.Game.Play;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// What every tutorial overlay does to the game around it: stop or run game time, switch the back key, play its
/// sound, read its texts and move its highlight.
/// </summary>
internal static class TutorialOverlay
{
    public static void StopTime() => Time.Scale = 0f;

    public static void RunTime() => Time.Scale = 1f;

    public static void SetCanBack(bool value) => LevelServices.SetCanBack(value);

    public static void PlaySfx(AudioClip? clip)
    {
        if (AudioController.Instance is { } audio)
        {
            audio.PlaySfx(clip);
        }
        else
        {
            LevelServices.PlaySfx(clip);
        }
    }

    /// <summary>The localised text; an empty key gives an empty text.</summary>
    public static string Text(string key) => key.Length == 0 ? "" : Texts.Get(key, key);

    /// <summary>Puts the highlight over a world position, keeping its own depth.</summary>
    public static void MoveOver(Transform? highlight, Vector3 target)
    {
        if (highlight is not null)
        {
            highlight.Position = new Vector3(target.X, target.Y, highlight.Position.Z);
        }
    }

    /// <summary>An int of a message's payload, or null when the payload lacks it.</summary>
    public static int? IntAt(Message message, int index) =>
        message.data is { } data && index < data.Length && data[index] is int value ? value : null;

    public static Vector3? PositionAt(Message message, int index) =>
        message.data is { } data && index < data.Length && data[index] is Vector3 value ? value : null;
}
