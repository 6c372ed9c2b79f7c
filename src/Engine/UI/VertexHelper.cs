using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Builds a UI mesh: vertices and triangle indices. Graphics fill it, mesh effects rewrite it. Buffers are kept
/// between rebuilds. Main thread.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _verts = [];
    private readonly List<int> _indices = [];

    /// <summary>Vertices added so far.</summary>
    public int CurrentVertCount => _verts.Count;

    /// <summary>Triangle indices added so far (three per triangle).</summary>
    public int CurrentIndexCount => _indices.Count;

    internal List<UIVertex> Vertices => _verts;

    internal List<int> Indices => _indices;

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        _verts.Clear();
        _indices.Clear();
    }

    /// <summary>Adds a vertex (local position, y up; UV with a top-left origin).</summary>
    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => _verts.Add(new UIVertex(position, color, uv0));

    public void AddVert(UIVertex vertex) => _verts.Add(vertex);

    /// <exception cref="ArgumentOutOfRangeException">An index is not a vertex of the mesh.</exception>
    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        uint n = (uint)_verts.Count;
        if ((uint)idx0 >= n || (uint)idx1 >= n || (uint)idx2 >= n)
        {
            throw new ArgumentOutOfRangeException(nameof(idx0), "Triangle index outside the vertices.");
        }

        _indices.Add(idx0);
        _indices.Add(idx1);
        _indices.Add(idx2);
    }

    /// <summary>Adds four vertices and the triangles (0, 1, 2) and (2, 3, 0).</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length < 4)
        {
            throw new ArgumentException("A quad needs four vertices.", nameof(quad));
        }

        int start = _verts.Count;
        for (int i = 0; i < 4; i++)
        {
            _verts.Add(quad[i]);
        }

        _indices.Add(start);
        _indices.Add(start + 1);
        _indices.Add(start + 2);
        _indices.Add(start + 2);
        _indices.Add(start + 3);
        _indices.Add(start);
    }

    /// <summary>Adds vertices and indices (relative to the added vertices).</summary>
    public void AddUIVertexStream(List<UIVertex> verts, List<int> indices)
    {
        ArgumentNullException.ThrowIfNull(verts);
        ArgumentNullException.ThrowIfNull(indices);
        int start = _verts.Count;
        _verts.AddRange(verts);
        foreach (int i in indices)
        {
            _indices.Add(start + i);
        }
    }

    /// <summary>Adds a triangle list: every three vertices make a triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> verts)
    {
        ArgumentNullException.ThrowIfNull(verts);
        int start = _verts.Count;
        int n = verts.Count - (verts.Count % 3);
        for (int i = 0; i < n; i++)
        {
            _verts.Add(verts[i]);
            _indices.Add(start + i);
        }
    }

    /// <summary>Writes the triangle stream (one vertex per index) into <paramref name="stream"/>, replacing its content.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Clear();
        foreach (int i in _indices)
        {
            stream.Add(_verts[i]);
        }
    }

    /// <summary>Reads vertex <paramref name="index"/>.</summary>
    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = _verts[index];

    /// <summary>Replaces vertex <paramref name="index"/>.</summary>
    public void SetUIVertex(UIVertex vertex, int index) => _verts[index] = vertex;

    internal void CopyFrom(VertexHelper other)
    {
        _verts.Clear();
        _verts.AddRange(other._verts);
        _indices.Clear();
        _indices.AddRange(other._indices);
    }
}
