namespace ZORuvav;

/// <summary>A stage's screen panel: closing it does nothing, so only its stage's panel manager removes it.</summary>
public class UIScreen : UIPanel
{
    public override void SetUp(object? sender)
    {
    }

    public override void Close()
    {
    }
}
