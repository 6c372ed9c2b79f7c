using System.Numerics;
using Engine;
using Engine.UI;

namespace RORariduv;

/// <summary>One item of the curve carousel: placed, scaled and ordered along the curves; greyed unless centred.</summary>
public class EnhanceItem : Component
{
    static EnhanceItem() => ProcessState.Register(static () => _currImage = null);

#pragma warning disable CA1051, CA2211, IDE1006 // Fields as the script layer sees them.
    public bool _isCenter;
    public Image? image;
    public Transform? mTrs;

    /// <summary>The image of the item centred last.</summary>
    public static Image? _currImage;
#pragma warning restore CA1051, CA2211, IDE1006

    private int _curveOffSetIndex;
    private int _curRealIndex;
    private float _dCurveCenterOffset;

    /// <summary>The carousel whose start took this item in.</summary>
    internal EnhanceScrollView? Owner { get; set; }

    public int CurveOffSetIndex
    {
        get => _curveOffSetIndex;
        set => _curveOffSetIndex = value;
    }

    public int RealIndex
    {
        get => _curRealIndex;
        set => _curRealIndex = value;
    }

    public float CenterOffSet
    {
        get => _dCurveCenterOffset;
        set => _dCurveCenterOffset = value;
    }

    public static Image? GetCurrentImage() => _currImage;

    public void UpdateScrollViewItems(float xValue, float depthCurveValue, int depthFactor, float itemCount, float yValue, float scaleValue)
    {
        Transform.LocalPosition = new Vector3(xValue, yValue, 1f);
        SetItemDepth(depthCurveValue, depthFactor, itemCount);
        Transform.LocalScale = new Vector3(scaleValue, scaleValue, 1f);
    }

    /// <summary>A larger depth value draws later (on top); <paramref name="depthFactor"/> is not used.</summary>
    public virtual void SetItemDepth(float depthCurveValue, int depthFactor, float itemCount) =>
        Transform.SetSiblingIndex((int)(depthCurveValue * itemCount));

    public virtual void SetSelectState(bool isCenter) => CenterFocus(isCenter);

    public virtual void CenterFocus(bool isCenter)
    {
        if (isCenter)
        {
            if (image.Exists())
            {
                image!.Color = Color.White;
            }

            _currImage = image;
        }
        else if (image.Exists())
        {
            image!.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        }
    }

    /// <summary>Chooses this item on the carousel that started it (the last one made, before any did).</summary>
    public virtual void OnClickEnhanceItem() => (Owner.Exists() ? Owner : EnhanceScrollView.instance)?.SetHorizontalTargetItemIndex(this);

    public virtual void OnStart()
    {
    }

    public virtual void OnAwake()
    {
    }

    protected override void OnCreated()
    {
        if (SceneObject.Find("currentSkin") is { } skin)
        {
            _currImage = skin.GetComponent<Image>();
        }

        image = SceneObject.GetComponentsInChildren<Image>(true).FirstOrDefault(i => !ReferenceEquals(i.SceneObject, SceneObject));
        mTrs = Transform;
        OnAwake();
    }

    protected override void OnFirstFrame() => OnStart();
}
