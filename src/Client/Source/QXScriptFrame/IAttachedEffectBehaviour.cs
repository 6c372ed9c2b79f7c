namespace RORariduv;

/// <summary>An effect attached to a scene object that can be marked visible or not.</summary>
public interface IAttachedEffectBehaviour
{
    bool BVisible { get; set; }
}
