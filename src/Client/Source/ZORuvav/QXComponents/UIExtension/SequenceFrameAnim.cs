/*
 * Steps an image through a list of sprites by adding up frame time in OnFrame and calling Play for
 * the next index. Enabling the component resets index and timer but leaves the sprite shown as it
 * is.
 */
using Engine;
using Engine.UI;

namespace QXScript;

/// <summary>Shows a list of sprites on the object's image one after another, <see cref="stepInterval"/> apart, looping.</summary>
public class SequenceFrameAnim : Component
{
#pragma warning disable CA1051, CA1002, IDE1006 // Fields as the script layer sees them.
    public List<Sprite> spritesList = [];
    public float stepInterval = 0.5f;
    public Image? target;
    public int curFrame;
    public float fDelta;
#pragma warning restore CA1051, CA1002, IDE1006

    public void Play(int iFrame)
    {
        if (spritesList.Count == 0)
        {
            return;
        }

        if (iFrame >= spritesList.Count || iFrame < 0)
        {
            // An index outside the list becomes 0, which makes the loop: with three sprites,
            // Play(3) after frame 2 shows frame 0.
            iFrame = 0;
        }

        if (target.Exists())
        {
            target!.Sprite = spritesList[iFrame];
        }

        curFrame = iFrame;
    }

    public void Reset()
    {
        curFrame = 0;
        fDelta = 0f;
    }

    protected override void OnCreated()
    {
        target = SceneObject.GetComponent<Image>();
        if (spritesList.Count == 0)
        {
            EngineLog.Error("没有添加序列帧！！！");
        }
    }

    protected override void OnEnabled() => Reset();

    protected override void OnFrame()
    {
        fDelta += Time.DeltaTime;
        if (fDelta > stepInterval)
        {
            // Time beyond the interval is dropped, so a long frame advances one sprite at most.
            fDelta = 0f;
            Play(curFrame + 1);
        }
    }
}
