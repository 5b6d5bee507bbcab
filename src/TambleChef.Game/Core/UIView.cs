using TambleChef.Engine.Objects;

namespace TambleChef.Game.Core;

/// <summary>
/// Base of every pop-up panel. A panel pushes itself on the panel stack when it opens and pops itself
/// when it closes; <see cref="OnHide"/> is what the back key calls and must close it like its close button.
/// </summary>
public class UIView : Behaviour, IBaseView
{
    /// <summary>What the panel shows, when it lies elsewhere than under the panel's own object (on an overlay canvas, say).</summary>
    public virtual GameObject? Body => null;

    /// <summary>
    /// What the panel shows of itself (its name, its close): the panel stack hides these while another panel stands
    /// over this one, and shows them again when that one goes, so the screen shows one name and one close.
    /// </summary>
    public virtual IReadOnlyList<GameObject?> Heading => [];

    public virtual void OnHide()
    {
    }

    public virtual void OnShow()
    {
    }

    public virtual void OnShow(Transform parent)
    {
    }

    /// <summary>Moves the panel last under <paramref name="parent"/> (whatever opened it), so it is drawn and tapped first.</summary>
    protected void ShowOver(Transform parent)
    {
        if (parent == Transform)
        {
            return;
        }

        if (Transform.Parent != parent)
        {
            Transform.SetParent(parent, false);
        }

        Transform.SetAsLastSibling();
    }
}
