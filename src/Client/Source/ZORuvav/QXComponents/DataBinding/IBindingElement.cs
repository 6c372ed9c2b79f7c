namespace RORariduv;

/// <summary>A view element a context hands its model and messages to.</summary>
public interface IBindingElement
{
    IObservableModel? Model { get; set; }

    void OnBindingMessage(ObservableMessage message);
}
