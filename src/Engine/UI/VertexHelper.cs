using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// Builds a UI mesh: vertices and triangle indices. Graphics fill it, mesh effects rewrite it. Buffers are kept
/// between rebuilds. Main thread.
/// </summary>
public sealed class VertexHelper
{
    // Arrays held directly (not lists): drawing reads every mesh each frame, one indirection fewer apiece.
    private UIVertex[] _verts = [];
    private int[] _indices = [];
    private int _vertCount;
    private int _indexCount;

    // The renderer drawing this mesh, told of every change (drawing keeps what it made of a mesh until then).
    private readonly CanvasRenderer? _owner;

    public VertexHelper()
    {
    }

    internal VertexHelper(CanvasRenderer owner) => _owner = owner;

    /// <summary>Vertices added so far.</summary>
    public int CurrentVertCount => _vertCount;

    /// <summary>Triangle indices added so far (three per triangle).</summary>
    public int CurrentIndexCount => _indexCount;

    internal ReadOnlySpan<UIVertex> Vertices => new(_verts, 0, _vertCount);

    internal ReadOnlySpan<int> Indices => new(_indices, 0, _indexCount);

    /// <summary>Asks the processor for the lines the mesh's vertices and indices fill (bounded): drawing and rebuilding read them next.</summary>
    internal void FetchArrays()
    {
        CacheLines.Fetch(_verts, CacheLines.For(_vertCount * Unsafe.SizeOf<UIVertex>(), 16));
        CacheLines.Fetch(_indices, CacheLines.For(_indexCount * sizeof(int), 8));
    }

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        _owner?.MeshChanged();
        _vertCount = 0;
        _indexCount = 0;
    }

    /// <summary>Adds a vertex (local position, y up; UV with a top-left origin).</summary>
    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(new UIVertex(position, color, uv0));

    public void AddVert(UIVertex vertex)
    {
        if (_vertCount == _verts.Length)
        {
            Grow(ref _verts, _vertCount + 1);
        }

        _owner?.MeshChanged();
        _verts[_vertCount++] = vertex;
    }

    /// <exception cref="ArgumentOutOfRangeException">An index is not a vertex of the mesh.</exception>
    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        uint n = (uint)_vertCount;
        if ((uint)idx0 >= n || (uint)idx1 >= n || (uint)idx2 >= n)
        {
            throw new ArgumentOutOfRangeException(nameof(idx0), "Triangle index outside the vertices.");
        }

        AddIndex(idx0);
        AddIndex(idx1);
        AddIndex(idx2);
    }

    /// <summary>Adds four vertices and the triangles (0, 1, 2) and (2, 3, 0).</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length < 4)
        {
            throw new ArgumentException("A quad needs four vertices.", nameof(quad));
        }

        int start = _vertCount;
        for (int i = 0; i < 4; i++)
        {
            AddVert(quad[i]);
        }

        AddIndex(start);
        AddIndex(start + 1);
        AddIndex(start + 2);
        AddIndex(start + 2);
        AddIndex(start + 3);
        AddIndex(start);
    }

    /// <summary>Adds vertices and indices (relative to the added vertices).</summary>
    public void AddUIVertexStream(List<UIVertex> verts, List<int> indices)
    {
        ArgumentNullException.ThrowIfNull(verts);
        ArgumentNullException.ThrowIfNull(indices);
        int start = _vertCount;
        foreach (var v in verts)
        {
            AddVert(v);
        }

        foreach (int i in indices)
        {
            AddIndex(start + i);
        }
    }

    /// <summary>Adds a triangle list: every three vertices make a triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> verts)
    {
        ArgumentNullException.ThrowIfNull(verts);
        int start = _vertCount;
        int n = verts.Count - (verts.Count % 3);
        for (int i = 0; i < n; i++)
        {
            AddVert(verts[i]);
            AddIndex(start + i);
        }
    }

    /// <summary>Writes the triangle stream (one vertex per index) into <paramref name="stream"/>, replacing its content.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Clear();
        for (int k = 0; k < _indexCount; k++)
        {
            stream.Add(_verts[_indices[k]]);
        }
    }

    /// <summary>Reads vertex <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such vertex.</exception>
    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = _verts[CheckVertex(index)];

    /// <summary>Replaces vertex <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such vertex.</exception>
    public void SetUIVertex(UIVertex vertex, int index)
    {
        _verts[CheckVertex(index)] = vertex;
        _owner?.MeshChanged();
    }

    internal void CopyFrom(VertexHelper other)
    {
        Clear();
        foreach (var v in other.Vertices)
        {
            AddVert(v);
        }

        foreach (int i in other.Indices)
        {
            AddIndex(i);
        }
    }

    /// <summary>Makes room for <paramref name="verts"/> more vertices and <paramref name="indices"/> more indices; an empty mesh gets just that.</summary>
    internal void Reserve(int verts, int indices)
    {
        Reserve(ref _verts, _vertCount + verts);
        Reserve(ref _indices, _indexCount + indices);
    }

    private static void Reserve<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
        {
            // A first fill is sized exactly (doubling would leave up to half unused); later growth doubles.
            if (array.Length == 0)
            {
                array = new T[needed];
            }
            else
            {
                Grow(ref array, needed);
            }
        }
    }

    private static void Grow<T>(ref T[] array, int needed) => Array.Resize(ref array, Math.Max(needed, Math.Max(4, array.Length * 2)));

    private void AddIndex(int index)
    {
        if (_indexCount == _indices.Length)
        {
            Grow(ref _indices, _indexCount + 1);
        }

        _owner?.MeshChanged();
        _indices[_indexCount++] = index;
    }

    private int CheckVertex(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _vertCount);
        return index;
    }
}
