namespace RORariduv;

/// <summary>
/// A model's change message. A model reuses one message for everything it sends, so an observer that keeps
/// it sees it change with the next message.
/// </summary>
public class ObservableMessage : IDisposable
{
    /// <summary>The model that sends.</summary>
    public object? Sender { get; set; }

    /// <summary>The message's number; 0 for messages by name.</summary>
    public int ID { get; set; }

    /// <summary>The member that changed; empty for messages by number.</summary>
    public string? Name { get; set; }

    /// <summary>The new value, boxed.</summary>
    public object? Value { get; set; }

    /// <summary><see cref="Value"/> unboxed as T.</summary>
    /// <exception cref="InvalidCastException">The value is not a T.</exception>
    public T CastValue<T>() => (T)Value!;

    public void Dispose()
    {
        Name = null;
        Sender = null;
        Value = null;
        GC.SuppressFinalize(this);
    }

    public override string ToString() => "BindingMessage " + Name + " " + Value;
}
