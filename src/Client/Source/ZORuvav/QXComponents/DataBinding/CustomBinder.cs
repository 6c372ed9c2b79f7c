namespace RORariduv;

/// <summary>A base for bindings written elsewhere; it sets nothing up itself.</summary>
public class CustomBinder : BindingBase
{
    protected override void Init()
    {
    }
}
