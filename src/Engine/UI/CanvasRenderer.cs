using System.Numerics;

namespace Engine.UI;

/// <summary>Holds the built mesh of the graphic on its object, with a colour and alpha multiplied in when drawn.</summary>
public sealed class CanvasRenderer : Component
{
    public CanvasRenderer() => Mesh = new VertexHelper(this);

    internal VertexHelper Mesh { get; }

    /// <summary>Tint multiplied into the mesh colours (used by selectable transitions).</summary>
    public Color Color
    {
        get;
        set
        {
            field = value;
            Changed();
        }
    } = Color.White;

    /// <summary>Alpha multiplied in when drawn, 0 to 1.</summary>
    public float Alpha
    {
        get;
        set
        {
            field = value;
            Changed();
        }
    } = 1f;

    /// <summary>Moves on every change of what the renderer draws: its mesh, tint, alpha, cull flag, materials, rebuilds.</summary>
    internal int DrawVersion { get; private set; }

    /// <summary>When true nothing is drawn.</summary>
    public bool Cull
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                Changed();
                CanvasTreeOrder.HitFlagsChanged();
            }
        }
    }

    /// <summary>Vertices of the built mesh.</summary>
    public int VertexCount => Mesh.CurrentVertCount;

    public Color GetColor() => Color;

    public void SetColor(Color color) => Color = color;

    public float GetAlpha() => Alpha;

    public void SetAlpha(float alpha) => Alpha = alpha;

    // Slot 0 is held inline (a graphic's renderer has that one alone), the others in an array made when needed.
    private int _materialCount;
    private Material? _firstMaterial;
    private Material?[] _laterMaterials = [];
    private bool _rebuilt = true;
    private Matrix4x4 _drawnAt;
    private DrawChangeMarks? _watcher;
    private int _watchSlot;

    /// <summary>
    /// Whether the mesh was rebuilt, is waiting for a rebuild, or the object moved since its canvas last drew it.
    /// Cleared when its canvas renders it.
    /// </summary>
    public bool HasMoved =>
        _rebuilt
        || SceneObject.GetComponent<Graphic>() is { InRebuildQueue: true }
        || Transform.LocalToWorldMatrix != _drawnAt;

    /// <summary>Number of material slots; growing adds empty slots, shrinking drops the last ones.</summary>
    public int MaterialCount
    {
        get => _materialCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != _materialCount)
            {
                if (value == 0)
                {
                    _firstMaterial = null;
                }

                if (value > 1 || _laterMaterials.Length > 0)
                {
                    Array.Resize(ref _laterMaterials, Math.Max(0, value - 1));
                }

                _materialCount = value;
                Changed();
            }
        }
    }

    /// <summary>The material of slot <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such slot.</exception>
    public Material? GetMaterial(int index = 0) => index == 0 && _materialCount > 0 ? _firstMaterial : _laterMaterials[index - 1];

    /// <summary>Sets slot <paramref name="index"/>, growing the slots to reach it.</summary>
    public void SetMaterial(Material? material, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index >= _materialCount)
        {
            MaterialCount = index + 1;
        }

        if (index == 0)
        {
            _firstMaterial = material;
        }
        else
        {
            _laterMaterials[index - 1] = material;
        }

        Changed();
    }

    /// <summary>Empties the mesh.</summary>
    public void Clear() => Mesh.Clear();

    /// <summary>
    /// Has <paramref name="marks"/> told at <paramref name="slot"/> of every later change of what this renderer
    /// draws (null: tells no one). The canvas order holding the element watches it, so an unchanged element is
    /// known without reading its objects.
    /// </summary>
    internal void Watch(DrawChangeMarks? marks, int slot)
    {
        _watcher = marks;
        _watchSlot = slot;
    }

    /// <summary>Whether <paramref name="marks"/> is told of this renderer's changes.</summary>
    internal bool WatchedBy(DrawChangeMarks marks) => ReferenceEquals(_watcher, marks);

    /// <summary>Something the graphic's texture comes from changed: whoever keeps what it drew must look again.</summary>
    internal void TextureInputChanged() => _watcher?.Mark(_watchSlot);

    private void Changed()
    {
        DrawVersion++;
        _watcher?.Mark(_watchSlot);
    }

    internal void MeshChanged() => Changed();

    internal void MarkRebuilt()
    {
        _rebuilt = true;
        Changed();
    }

    internal void MarkRendered(in Matrix4x4 localToWorld)
    {
        // Written only when changed: most frames nothing moved, and the renderer's memory stays clean.
        if (_rebuilt)
        {
            _rebuilt = false;
        }

        if (_drawnAt != localToWorld)
        {
            _drawnAt = localToWorld;
        }
    }
}
