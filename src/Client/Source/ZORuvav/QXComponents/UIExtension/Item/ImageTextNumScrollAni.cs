/*
 * On the first frame the component looks up its ImageText, hides it with a zero-alpha CanvasGroup
 * and starts a delay routine. When the wait ends, the routine shows the text, parses its current
 * string as the target and stamps the start time. From then on OnFrame writes a linearly growing
 * share of that target. The hand-over is flag: a successful parse sets it, and the frame that
 * writes the full target clears it.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;

namespace ZORuvav.Item;

/// <summary>Hides the <see cref="ImageText"/> on its object for <see cref="delay"/>, then rolls its number up from zero over <see cref="duration"/>.</summary>
public class ImageTextNumScrollAni : Component
{
    private readonly StringBuilder _builder = new();

#pragma warning disable CA1051, IDE1006 // Fields as the script layer sees them.
    public ImageText? imgText;
    public int num;
    public bool flag;
    public double startTime;
    public float delay;
    public float duration;
#pragma warning restore CA1051, IDE1006

#pragma warning disable IDE1006 // The script layer's names.
    public IEnumerator delayTime()
    {
        yield return new WaitForSeconds(delay);
        if (imgText.Exists())
        {
            setVisible(true);
            // The target is read after the wait, so text assigned during the delay counts; text
            // that is no integer leaves flag false and stays as it is.
            flag = int.TryParse(imgText!.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out num);
            startTime = Time.RealtimeSinceStartup;
        }
    }

    public void setVisible(bool visible)
    {
        if (!imgText.Exists())
        {
            return;
        }

        var group = imgText!.SceneObject.GetComponent<CanvasGroup>();
        if (visible && group is not null)
        {
            DestroyImmediate(group);
        }
        else if (!visible && group is null)
        {
            imgText.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        }
    }

    public void setImageTextValue(int n)
    {
        if (!imgText.Exists())
        {
            return;
        }

        _builder.Clear().Append(n);
        // Comparing characters first spares a string and a text update on frames where the integer
        // has not changed.
        if (!_builder.Equals(imgText!.value.AsSpan()))
        {
            imgText.SetValue(_builder.ToString());
        }
    }
#pragma warning restore IDE1006

    protected override void OnFirstFrame()
    {
        imgText = SceneObject.GetComponent<ImageText>();
        setVisible(false);
        StartRoutine(delayTime());
    }

    protected override void OnFrame()
    {
        if (!flag || !imgText.Exists())
        {
            return;
        }

        float t = (float)(Time.RealtimeSinceStartup - startTime);
        int shown;
        if (t <= duration)
        {
            // With num 200 and duration 2, t = 0.5 gives 50; the cast drops any fraction.
            shown = (int)(t / duration * num);
        }
        else
        {
            flag = false;
            shown = num;
        }

        setImageTextValue(shown);
    }
}
