namespace Engine.UI;

/// <summary>Base of mesh effects: rewrites the mesh of the graphic on the same object after it is filled.</summary>
public abstract class BaseMeshEffect : Component, IMeshModifier
{
    /// <summary>The graphic on this object, null when there is none.</summary>
    public Graphic? Graphic => SceneObject.GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vh);

    protected override void OnEnabled() => Graphic?.SetVerticesDirty();

    protected override void OnDisabled() => Graphic?.SetVerticesDirty();
}
