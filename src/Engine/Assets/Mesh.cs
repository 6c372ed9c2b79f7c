using System.Numerics;

namespace Engine;

/// <summary>Triangle geometry. Colours are RGBA 0..1 in a <see cref="Vector4"/>. Main thread only.</summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Vector4[] _colors = [];
    private int[] _triangles = [];

    /// <summary>Vertex positions (copied in and out).</summary>
    public IReadOnlyList<Vector3> Vertices { get => _vertices; set => _vertices = [.. value]; }

    /// <summary>First texture coordinates, one per vertex or empty.</summary>
    public IReadOnlyList<Vector2> Uv { get => _uv; set => _uv = [.. value]; }

    /// <summary>Vertex colours, one per vertex or empty.</summary>
    public IReadOnlyList<Vector4> Colors { get => _colors; set => _colors = [.. value]; }

    /// <summary>Vertex indices, three per triangle.</summary>
    /// <exception cref="ArgumentException">The count is not a multiple of 3 or an index is out of range.</exception>
    public IReadOnlyList<int> Triangles
    {
        get => _triangles;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Count % 3 != 0 || value.Any(i => i < 0 || i >= _vertices.Length))
            {
                throw new ArgumentException("Triangles need three in-range vertex indices each.", nameof(value));
            }

            _triangles = [.. value];
        }
    }

    /// <summary>Raised on every change; backends re-upload when it moves.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Marks the geometry changed.</summary>
    public void MarkModified() => Version++;
}
