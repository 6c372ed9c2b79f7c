using Engine.UI;

namespace RORariduv;

/// <summary>Runs its command when the button on its scene object is clicked. Main thread only.</summary>
public class ClieckEvtBinder : CammandBinder
{
    private Button? _button;

    protected override void OnCreated()
    {
        base.OnCreated();
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(Execute);
    }

    protected override void OnDestroyed()
    {
        _button?.OnClick.RemoveListener(Execute);
        _button = null;
        base.OnDestroyed();
    }
}
