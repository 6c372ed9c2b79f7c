/*
 * Turns a mesh into world-space triangles for a camera: Emit transforms every vertex, then passes
 * positions, mesh attributes and the first material's look to the view, which adds them to the
 * draw list. LocalBounds gives the object-space box that Renderer.Bounds converts to world space.
 * Both look up the MeshFilter on each call and store nothing, so a swapped mesh counts from the
 * next call.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on its object with the first material: its "_MainTex"
/// texture tinted by "_Color" and the vertex colours. Main thread only.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    /// <inheritdoc/>
    public override Bounds LocalBounds
    {
        get
        {
            Mesh? mesh = SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh is null || mesh.Vertices.Count == 0)
            {
                return default;
            }

            // Starts inverted so the first vertex replaces both corners; the empty-mesh return
            // above keeps these extremes from reaching the caller.
            Vector3 min = new(float.MaxValue);
            Vector3 max = new(float.MinValue);
            foreach (Vector3 v in mesh.Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }

            return Bounds.FromMinMax(min, max);
        }
    }

    internal override void Emit(in CameraView view, DrawList list)
    {
        Mesh? mesh = SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is null || mesh.IsDestroyed || mesh.Triangles.Count == 0)
        {
            return;
        }

        Matrix4x4 m = Transform.LocalToWorldMatrix;
        // Keeps the mesh's vertex order and count, so the triangle indices still fit.
        var world = new Vector3[mesh.Vertices.Count];
        for (int i = 0; i < world.Length; i++)
        {
            world[i] = Vector3.Transform(mesh.Vertices[i], m);
        }

        Material? material = SharedMaterial;
        (Color tint, Texture? texture) = LookOf(material);
        view.EmitTriangles(list, world, [.. mesh.Uv], [.. mesh.Colors], [.. mesh.Triangles], tint, texture, BlendOf(material));
    }
}
