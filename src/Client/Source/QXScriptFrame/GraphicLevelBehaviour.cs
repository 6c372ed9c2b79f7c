using Engine;

namespace RORariduv;

/// <summary>Hides its scene object at creation when the graphics level is below <see cref="glLevel"/>; it stays as it is otherwise.</summary>
public class GraphicLevelBehaviour : Component, IAttachedEffectBehaviour
{
#pragma warning disable CA1051, IDE1006 // Scene data.
    /// <summary>The lowest graphics level at which the object shows.</summary>
    public int glLevel = 3;
#pragma warning restore CA1051, IDE1006

    private bool _bVisible = true;

    public bool BVisible
    {
        get => _bVisible;
        set => _bVisible = value;
    }

    protected override void OnCreated()
    {
        if (GraphicSettingPerformerBase.Instance is { } performer && !performer.QueryActivityByGraphicLevel(this))
        {
            SceneObject.SetActive(false);
        }
    }
}
