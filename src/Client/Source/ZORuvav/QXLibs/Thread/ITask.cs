namespace ZORuvav;

/// <summary>A unit of background work for a <see cref="TaskList"/>.</summary>
public interface ITask
{
    void run();
}
