using Engine;

namespace RORariduv;

/// <summary>Sorting layer and order that physics hits on this object take in the event system's ordering.</summary>
public class QXPhysicsSortLayer : Component
{
#pragma warning disable CA1051, IDE1006 // Authored fields.
    public int sortingLayer;
    public int sortingOrder;
#pragma warning restore CA1051, IDE1006
}
