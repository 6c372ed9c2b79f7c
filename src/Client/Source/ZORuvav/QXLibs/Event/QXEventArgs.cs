namespace ZORuvav;

/// <summary>Base of the framework's event arguments.</summary>
public class QXEventArgs : EventArgs
{
}
