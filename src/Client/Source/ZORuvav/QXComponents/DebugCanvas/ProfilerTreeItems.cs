using System.Globalization;
using Engine;
using Engine.UI;

namespace ZORuvav.Extensions.GameDebug;

/// <summary>
/// A running statistic of the row's subtree: while its toggle is on, every frame adds what it counts to a set
/// kept since the toggle went on and shows the set's size; off empties the set.
/// </summary>
public abstract class TreeItemStatistics<T> : NodeItemBase
    where T : Component
{
#pragma warning disable CA1051, CA1002, IDE1006 // Scene data and state.
    public Toggle? tog;
    public Text? info;
    public string txt = string.Empty;
    public HashSet<object> objSet = [];
    public List<T> cache = [];
#pragma warning restore CA1051, CA1002, IDE1006

    /// <summary>Adds what is counted of <paramref name="component"/> to <paramref name="into"/>.</summary>
    protected abstract void Count(T component, HashSet<object> into);

    protected override void OnFirstFrame()
    {
        txt = info.Exists() ? info!.TextValue : string.Empty;
        tog?.OnValueChanged.AddListener(on =>
        {
            if (!on)
            {
                objSet.Clear();
                SetInfo(txt);
            }
        });
    }

    protected override void OnFrame()
    {
        if (tog is not { IsOn: true } || !(_node?.node).Exists())
        {
            return;
        }

        foreach (var c in ActiveUnder(cache))
        {
            Count(c, objSet);
        }

        SetInfo(txt + "\n" + DebugGUI.NumberToString(objSet.Count));
    }

    private void SetInfo(string value)
    {
        if (info.Exists())
        {
            info!.TextValue = value;
        }
    }
}

/// <summary>Distinct materials in every slot of the canvas renderers under the row.</summary>
public class TreeItemCanvasRenderSt : TreeItemStatistics<CanvasRenderer>
{
    public override bool checkEnable(SceneObject node) => HasActive<CanvasRenderer>(node);

    protected override void Count(CanvasRenderer component, HashSet<object> into)
    {
        for (int i = 0; i < component.MaterialCount; i++)
        {
            if (component.GetMaterial(i) is { } m)
            {
                into.Add(m);
            }
        }
    }
}

/// <summary>Distinct scene objects under the row.</summary>
public class TreeItemSceneObjectSt : TreeItemStatistics<Transform>
{
    protected override void Count(Transform component, HashSet<object> into) => into.Add(component.SceneObject);
}

/// <summary>Distinct shared materials of the renderers under the row that a camera currently sees.</summary>
public class TreeItemRenderSt : TreeItemStatistics<Renderer>
{
    public override bool checkEnable(SceneObject node) => HasActive<Renderer>(node);

    protected override void Count(Renderer component, HashSet<object> into)
    {
        if (!component.IsVisible)
        {
            return;
        }

        foreach (var m in component.SharedMaterials)
        {
            if (m is not null)
            {
                into.Add(m);
            }
        }
    }
}

/// <summary>A render-cost test of the row's subtree: ten steps, one per frame, then their average (milliseconds).</summary>
public abstract class NodeItemCap : NodeItemBase
{
#pragma warning disable CA1051, IDE1006 // Scene data.
    public Button? btn_test;
    public Text? txt_test;
#pragma warning restore CA1051, IDE1006

    private RenderTexture? _temporary;

    /// <summary>One measurement into <paramref name="target"/>, in milliseconds.</summary>
    public abstract float doTestStep(RenderTexture target);

    protected override void OnFirstFrame() => btn_test?.OnClick.AddListener(() => StartRoutine(Test(10)));

    protected override void OnDestroyed()
    {
        if (_temporary is not null)
        {
            RenderTexture.ReleaseTemporary(_temporary);
            _temporary = null;
        }

        base.OnDestroyed();
    }

    private System.Collections.IEnumerator Test(int steps)
    {
        if (btn_test?.TargetGraphic is not RawImage raw)
        {
            yield break;
        }

        if (raw.Texture is not RenderTexture target)
        {
            _temporary ??= RenderTexture.GetTemporary(Screen.Width, Screen.Height, 8);
            target = _temporary;
            raw.Texture = target;
        }

        float total = 0f;
        for (int i = 0; i < steps; i++)
        {
            float value = doTestStep(target);
            Show(value);
            total += value;
            yield return null;
        }

        Show(total / steps);
    }

    private void Show(float value)
    {
        if (txt_test.Exists())
        {
            txt_test!.TextValue = value.ToString("N3", CultureInfo.CurrentCulture);
        }
    }
}

/// <summary>What the UI graphics under the row cost to render.</summary>
public class TreeItemUICap : NodeItemCap
{
    private readonly List<Graphic> _graphics = [];

    public override bool checkEnable(SceneObject node) => HasActive<Graphic>(node);

    public override float doTestStep(RenderTexture target) => SceneProfiler.dumpUI(ActiveUnder(_graphics), target, 300) * 1000f;
}

/// <summary>What the scene renderers under the row cost to render.</summary>
public class TreeItemRenderCap : NodeItemCap
{
    private readonly List<Renderer> _renderers = [];

    public override bool checkEnable(SceneObject node) => HasActive<Renderer>(node);

    public override float doTestStep(RenderTexture target) => SceneProfiler.dumpRender(ActiveUnder(_renderers), target, 300) * 1000f;
}

/// <summary>
/// A dropdown that gives every CompT under the row (outside masks) one value of PropT: "default" gives back each
/// one's own. The item-text label gets the count of changed components in front at each choice.
/// </summary>
public abstract class NodeItemSelector<PropT, CompT> : NodeItemBase
    where CompT : Component
{
#pragma warning disable CA1051, CA1002, IDE1006 // Scene data and state.
    public Dropdown? dop_selector;
    public List<CompT>? _componentCache;
    public List<PropT>? _propertyCache;
#pragma warning restore CA1051, CA1002, IDE1006

    private readonly List<CompT> _found = [];

    public override bool checkEnable(SceneObject node) => HasActive<CompT>(node);

    public abstract List<PropT> getItems();

    public abstract string getItemName(PropT item);

    public abstract void setItemProperty(PropT value, CompT component);

    public abstract PropT getItemProperty(CompT component);

    protected override void OnFirstFrame()
    {
        if (dop_selector is null)
        {
            return;
        }

        dop_selector.ClearOptions();
        dop_selector.AddOptions(["default", .. getItems().Select(getItemName)]);
        dop_selector.SetValueWithoutNotify(0);
        dop_selector.RefreshShownValue();
        if (dop_selector.ItemText is { } label)
        {
            label.TextValue = "default";
        }

        dop_selector.OnValueChanged.AddListener(i =>
        {
            int n = Apply(i);
            if (dop_selector.ItemText is { } text)
            {
                text.TextValue = n.ToString(CultureInfo.InvariantCulture) + "+" + text.TextValue;
            }
        });
    }

    protected override void OnDestroyed()
    {
        Apply(0);
        base.OnDestroyed();
    }

    private int Apply(int index)
    {
        if (index <= 0)
        {
            Revert();
            return 0;
        }

        var items = getItems();
        if (index - 1 >= items.Count)
        {
            return 0;
        }

        var value = items[index - 1];
        if (_componentCache is null || _propertyCache is null)
        {
            _componentCache = [];
            _propertyCache = [];
            foreach (var c in ActiveUnder(_found))
            {
                if (c.SceneObject.GetComponent<Mask>() is null)
                {
                    _componentCache.Add(c);
                    _propertyCache.Add(getItemProperty(c));
                }
            }

            _found.Clear();
        }

        foreach (var c in _componentCache)
        {
            if (c.Exists())
            {
                setItemProperty(value, c);
            }
        }

        return _componentCache.Count;
    }

    private void Revert()
    {
        if (_componentCache is not null && _propertyCache is not null)
        {
            for (int i = 0; i < _componentCache.Count; i++)
            {
                if (_componentCache[i].Exists())
                {
                    setItemProperty(_propertyCache[i], _componentCache[i]);
                }
            }
        }

        _componentCache = null;
        _propertyCache = null;
    }
}

/// <summary>Swaps the material of the graphics of type TGraphic under the row; "不渲染" switches them off.</summary>
public abstract class TreeItemGraphicMat<TGraphic> : NodeItemSelector<Material?, TGraphic>
    where TGraphic : Graphic
{
#pragma warning disable CA1051, CA1002, IDE1006 // Scene data.
    public List<Material> materials = [];
    public List<Material?> materialsList = [];
#pragma warning restore CA1051, CA1002, IDE1006

    public override List<Material?> getItems() => materialsList;

    public override string getItemName(Material? item) => item is null ? "不渲染" : item.Name;

    public override Material? getItemProperty(TGraphic component) => component.Material;

    public override void setItemProperty(Material? value, TGraphic component)
    {
        component.Enabled = value is not null;
        component.Material = value;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        materialsList = [null, .. materials];
    }
}

/// <summary>The material selector of the images under the row.</summary>
public class TreeItemImageMat : TreeItemGraphicMat<Image>
{
}

/// <summary>The material selector of the texts under the row.</summary>
public class TreeItemTextMat : TreeItemGraphicMat<Text>
{
}

/// <summary>Swaps the shader of the shared materials of the renderers under the row (every user of a material changes until reverted).</summary>
public class TreeItemRenderShader : NodeItemSelector<Shader?, Renderer>
{
#pragma warning disable CA1051, CA1002, IDE1006 // Scene data.
    public List<Shader> shaders = [];
    public List<Shader?> shadersList = [];
#pragma warning restore CA1051, CA1002, IDE1006

    public override List<Shader?> getItems() => shadersList;

    public override string getItemName(Shader? item) => item is null ? "不渲染" : item.Name;

    public override Shader? getItemProperty(Renderer component) => component.SharedMaterial?.Shader;

    public override void setItemProperty(Shader? value, Renderer component)
    {
        component.Enabled = value is not null;
        if (value is not null && component.SharedMaterial is { } m)
        {
            m.Shader = value;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        shadersList = [null, .. shaders];
    }
}
