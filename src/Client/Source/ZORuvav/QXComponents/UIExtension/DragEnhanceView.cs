using System.Numerics;
using Engine;

namespace RORariduv;

/// <summary>The drag surface of a world-input curve carousel; receives the drag controller's messages.</summary>
public class DragEnhanceView : Component
{
#pragma warning disable CA1051, IDE1006 // Field as the script layer sees it.
    public EnhanceScrollView? enhanceScrollView;
#pragma warning restore CA1051, IDE1006

    public void SetScrollView(EnhanceScrollView? view) => enhanceScrollView = view;

    public void OnEnhanceViewDrag(Vector2 delta) => enhanceScrollView?.OnDragEnhanceViewMove(delta);

    public void OnEnhaneViewDragEnd() => enhanceScrollView?.OnDragEnhanceViewEnd();
}
