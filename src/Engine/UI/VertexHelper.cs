using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// Builds a UI mesh: vertices and triangle indices. Graphics fill it, mesh effects rewrite it. Buffers are kept
/// between rebuilds. Main thread.
/// </summary>
public sealed class VertexHelper
{
    // Indices of quads added as (0, 1, 2), (2, 3, 0): a mesh made only of them stores none (see QuadIndices).
    private static readonly int[] s_quadCorners = [0, 1, 2, 2, 3, 0];
    private static int[] s_quadIndices = [];

    // Arrays held directly (not lists): drawing reads every mesh each frame, one indirection fewer apiece.
    // _verts is the own buffer, or vertices lent by a text's generator until the first write (then copied).
    private UIVertex[] _verts = [];
    private UIVertex[] _ownVerts = [];
    private int[] _indices = [];
    private int _vertCount;
    private int _indexCount;

    // Every index so far follows the quad pattern; _indices is not filled then.
    private bool _quadIndices = true;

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

    internal ReadOnlySpan<int> Indices => _quadIndices ? QuadIndices(_indexCount) : new(_indices, 0, _indexCount);

    /// <summary>Asks the processor for the lines the mesh's vertices and indices fill (bounded): drawing and rebuilding read them next.</summary>
    internal void FetchArrays()
    {
        CacheLines.Fetch(_verts, CacheLines.For(_vertCount * Unsafe.SizeOf<UIVertex>(), 16));
        if (!_quadIndices)
        {
            CacheLines.Fetch(_indices, CacheLines.For(_indexCount * sizeof(int), 8));
        }
    }

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        _owner?.MeshChanged();
        _verts = _ownVerts;
        _vertCount = 0;
        _indexCount = 0;
        _quadIndices = true;
    }

    /// <summary>
    /// Shows <paramref name="count"/> vertices of <paramref name="verts"/> (whole quads) as the mesh of an empty
    /// helper, without copying them: the first write copies them. Whoever lends them calls
    /// <see cref="GiveBack"/> before changing them.
    /// </summary>
    internal void ShowLent(UIVertex[] verts, int count)
    {
        _owner?.MeshChanged();
        _verts = verts;
        _vertCount = count;
        _indexCount = count / 4 * 6;
        _quadIndices = true;
    }

    /// <summary>The lender of <paramref name="verts"/> is about to change them: a mesh still showing them keeps a copy.</summary>
    internal void GiveBack(UIVertex[] verts)
    {
        if (ReferenceEquals(_verts, verts) && !ReferenceEquals(verts, _ownVerts))
        {
            Own();
        }
    }

    /// <summary>Adds a vertex (local position, y up; UV with a top-left origin).</summary>
    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(new UIVertex(position, color, uv0));

    public void AddVert(UIVertex vertex)
    {
        Own();
        if (_vertCount == _verts.Length)
        {
            Grow(ref _ownVerts, _vertCount + 1);
            _verts = _ownVerts;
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
        foreach (int i in Indices)
        {
            stream.Add(_verts[i]);
        }
    }

    /// <summary>Reads vertex <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such vertex.</exception>
    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = _verts[CheckVertex(index)];

    /// <summary>Replaces vertex <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such vertex.</exception>
    public void SetUIVertex(UIVertex vertex, int index)
    {
        CheckVertex(index);
        Own();
        _verts[index] = vertex;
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
        Own();
        Reserve(ref _ownVerts, _vertCount + verts);
        _verts = _ownVerts;
        if (!_quadIndices)
        {
            Reserve(ref _indices, _indexCount + indices);
        }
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

    // Quad-pattern indices are only counted until one differs; then the pattern so far is written out.
    private void AddIndex(int index)
    {
        if (_quadIndices)
        {
            if (index == QuadIndex(_indexCount))
            {
                _owner?.MeshChanged();
                _indexCount++;
                return;
            }

            Reserve(ref _indices, _indexCount + 1);
            QuadIndices(_indexCount).CopyTo(_indices);
            _quadIndices = false;
        }

        if (_indexCount == _indices.Length)
        {
            Grow(ref _indices, _indexCount + 1);
        }

        _owner?.MeshChanged();
        _indices[_indexCount++] = index;
    }

    private static int QuadIndex(int k) => ((k / 6) * 4) + s_quadCorners[k % 6];

    // The first count indices of the quad pattern, from one table shared by every mesh (grown, never changed).
    private static ReadOnlySpan<int> QuadIndices(int count)
    {
        var table = s_quadIndices;
        if (table.Length < count)
        {
            var grown = new int[Math.Max(count, Math.Max(1536, table.Length * 2))];
            for (int k = 0; k < grown.Length; k++)
            {
                grown[k] = QuadIndex(k);
            }

            s_quadIndices = table = grown;
        }

        return new ReadOnlySpan<int>(table, 0, count);
    }

    // Before a write to lent vertices: copies them into the own buffer.
    private void Own()
    {
        if (ReferenceEquals(_verts, _ownVerts))
        {
            return;
        }

        Reserve(ref _ownVerts, _vertCount);
        new ReadOnlySpan<UIVertex>(_verts, 0, _vertCount).CopyTo(_ownVerts);
        _verts = _ownVerts;
    }

    private int CheckVertex(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _vertCount);
        return index;
    }
}
