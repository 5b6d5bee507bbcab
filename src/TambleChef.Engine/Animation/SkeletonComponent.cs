using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Engine.Animation;

/// <summary>
/// A skeleton on an object: its data, posed skeleton and animation state. The state runs on the world's
/// animation clock while the component is enabled and its object active.
/// </summary>
public abstract class SkeletonComponent : Behaviour, IVisual
{
    private SkeletonData? data;
    private Skeleton? skeleton;
    private AnimationState? state;

    /// <summary>Played on track 0 when the component first wakes, unless something already plays there.</summary>
    public string? StartingAnimation { get; set; }

    public bool StartingLoop { get; set; }

    /// <summary>Skin set when the component first wakes, unless one is set already.</summary>
    public string? InitialSkin { get; set; }

    /// <summary>The skeleton asset. Setting another one starts from a fresh skeleton and state.</summary>
    public SkeletonData SkeletonData
    {
        get => data ??= new SkeletonData(string.Empty);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(data, value))
            {
                return;
            }

            var wasRegistered = state is not null && world?.Animations.IsRegistered(state) == true;
            if (wasRegistered)
            {
                world!.Animations.Unregister(state!);
            }

            data = value;
            skeleton = null;
            state = null;
            ViewChanged();
            if (wasRegistered || IsActiveAndEnabled)
            {
                world!.Animations.Register(AnimationState);
            }
        }
    }

    public Skeleton Skeleton => skeleton ??= new Skeleton(SkeletonData, LogError);

    public AnimationState AnimationState
    {
        get
        {
            if (state is null)
            {
                state = new AnimationState(SkeletonData, LogError) { Owner = this };
            }

            return state;
        }
    }

    /// <summary>What a renderer shows without art: the skeleton asset's name, else the object's.</summary>
    public string Label => string.IsNullOrEmpty(data?.Name) ? Name : data!.Name;

    /// <summary>Drawn size, from the skeleton data.</summary>
    public virtual Vector2 Size => data?.Size ?? Vector2.One;

    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>Shorthand for playing on the first track.</summary>
    public TrackEntry SetAnimation(string name, bool loop) => AnimationState.SetAnimation(0, name, loop);

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(InitialSkin) && Skeleton.Skin is null)
        {
            Skeleton.SetSkin(InitialSkin);
        }

        if (!string.IsNullOrEmpty(StartingAnimation) && AnimationState.GetCurrent(0) is null)
        {
            AnimationState.SetAnimation(0, StartingAnimation, StartingLoop);
        }
    }

    protected override void OnEnable() => world.Animations.Register(AnimationState);

    protected override void OnDisable()
    {
        if (state is not null)
        {
            world.Animations.Unregister(state);
        }
    }

    protected override void OnDestroy()
    {
        if (state is not null)
        {
            world.Animations.Unregister(state);
        }
    }

    protected override void OnCloned()
    {
        // The memberwise copy still points at the original's skeleton and state; give the copy its own.
        skeleton = skeleton?.CopyFor(LogError);
        if (state is not null)
        {
            state = state.CopyFor(LogError);
            state.Owner = this;
        }
    }

    private void LogError(string line) => world.Log.Error(line);
}
