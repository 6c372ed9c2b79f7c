namespace Engine;

/// <summary>Hands an already checked absolute http/https address to whatever shows it.</summary>
public interface IUrlOpener
{
    /// <summary>Called on the thread that called <see cref="Application.OpenUrl"/>.</summary>
    void Open(Uri url);
}
