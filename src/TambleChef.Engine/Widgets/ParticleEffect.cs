using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Widgets;

/// <summary>A particle effect (confetti, sparks). It records its plays; the view draws a burst while it plays.</summary>
public sealed class ParticleEffect : Behaviour, IVisual
{
    /// <summary>Plays each time the object becomes active, like effects spawned from templates.</summary>
    public bool PlayOnEnable { get; set; }

    public int PlayCount { get; private set; }

    public bool IsPlaying { get; private set; }

    public Vector2 Size { get; set; } = Vector2.One;

    public string Label => Name;

    public bool IsVisible => IsActiveAndEnabled && IsPlaying;

    public void Play()
    {
        PlayCount++;
        IsPlaying = true;
    }

    public void Stop() => IsPlaying = false;

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => IsPlaying = false;
}
