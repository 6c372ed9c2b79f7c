namespace Engine.Tests.Serialization;

public enum Mood
{
    Calm,
    Angry,
}

[Serializable]
public sealed class Reward
{
    public string Item = string.Empty;

    public int Count;
}

/// <summary>A component the tests never register.</summary>
public sealed class Unlisted : Component
{
}
