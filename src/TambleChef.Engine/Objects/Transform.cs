using System.Numerics;

namespace TambleChef.Engine.Objects;

/// <summary>
/// Position, scale and rotation of a game object in its parent's space. World position applies each parent's
/// translation and scale; rotation is stored and composed but never applied to positions.
/// </summary>
public sealed class Transform : Component
{
    internal Transform? parent;
    internal readonly List<Transform> children = new();
    internal Vector3 localPosition;
    internal Vector3 localScale = Vector3.One;
    internal Quaternion localRotation = Quaternion.Identity;

    internal Transform()
    {
    }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>First direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].gameObject.name == name)
            {
                return children[i];
            }
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Reparents; null makes the object a root of its scene. Keeping the world position also keeps the world scale.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPosition = true)
    {
        if (newParent == parent || !alive)
        {
            return;
        }

        if (newParent is not null)
        {
            if (!newParent.alive)
            {
                throw new ArgumentException("Cannot parent under a destroyed object.", nameof(newParent));
            }

            if (newParent.world != world)
            {
                throw new ArgumentException("Cannot parent under an object of another world.", nameof(newParent));
            }

            if (newParent.IsChildOf(this))
            {
                throw new InvalidOperationException("An object cannot become a child of itself or of its own descendant.");
            }
        }

        var worldPosition = Position;
        var worldScale = LossyScale;
        var worldRotation = Rotation;
        world.Objects.Reparent(gameObject, newParent);
        if (keepWorldPosition)
        {
            Position = worldPosition;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y), SafeDivide(worldScale.Z, parentScale.Z));
            localRotation = parent is null ? worldRotation : Quaternion.Inverse(parent.Rotation) * worldRotation;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => SetShown(ref localPosition, value);
    }

    /// <summary>World position: the parent's world position plus the parent's world scale times the local position.</summary>
    public Vector3 Position
    {
        get => parent is null ? localPosition : parent.Position + (parent.LossyScale * localPosition);
        set
        {
            if (parent is null)
            {
                LocalPosition = value;
                return;
            }

            var scale = parent.LossyScale;
            var offset = value - parent.Position;
            LocalPosition = new Vector3(SafeDivide(offset.X, scale.X), SafeDivide(offset.Y, scale.Y), SafeDivide(offset.Z, scale.Z));
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => SetShown(ref localScale, value);
    }

    /// <summary>World scale: the product of local scales along the chain.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => localRotation = value;
    }

    public Quaternion Rotation
    {
        get => parent is null ? localRotation : parent.Rotation * localRotation;
        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public int GetSiblingIndex() => world.Objects.SiblingsOf(this).IndexOf(this);

    public void SetSiblingIndex(int index) => world.Objects.SetSiblingIndex(this, index);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    // A zero scale squashes the axis; the local value along it cannot be recovered, so it becomes zero.
    private static float SafeDivide(float value, float by) => by == 0f ? 0f : value / by;
}
