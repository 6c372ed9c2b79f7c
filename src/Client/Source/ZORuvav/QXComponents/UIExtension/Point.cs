/*
 * Labels one paging dot with its 1-based page number and sets its toggle, both by UpdateData,
 * which uses the toggle that Init looks up, so Init has to run first.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>One numbered index dot of the paging carousel.</summary>
public class Point : Component, IPointerDownHandler
{
#pragma warning disable CA1051, IDE1006 // Authored fields.
    public int index;
    public Text? numTxt;
    public Toggle? toggle;
    public RectTransform? rect;
#pragma warning restore CA1051, IDE1006

    public void Init()
    {
        toggle = SceneObject.GetComponent<Toggle>();
        rect = Transform as RectTransform;
    }

    public void UpdateData(int newIndex, bool isOn)
    {
        index = newIndex;
        if (numTxt.Exists())
        {
            // The stored index counts from 0 and the label from 1, so index 0 shows "1".
            numTxt!.TextValue = (newIndex + 1).ToString(CultureInfo.InvariantCulture);
        }

        if (toggle.Exists())
        {
            toggle!.IsOn = isOn;
        }
    }

    public int getIndex() => index;

    public void OnPointerDown(PointerEventData eventData) => GameLanch.Log("Point touched");
}
