namespace RORariduv;

/// <summary>A view element that follows a model of its own.</summary>
public interface IQXBindingElement
{
    IObservableModel? Model { get; }

    void OnBindingMessage(ObservableMessage message);
}
