using TambleChef.Engine.Objects;

namespace TambleChef.Game.Core;

/// <summary>A view that can be shown and hidden.</summary>
public interface IBaseView
{
    void OnHide();

    void OnShow();

    void OnShow(Transform parent);
}
