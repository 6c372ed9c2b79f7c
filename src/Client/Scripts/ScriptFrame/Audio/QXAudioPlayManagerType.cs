namespace zmhotfix.ScriptFrame.Audio;

/// <summary>How a sound plays.</summary>
public enum QXAudioPlayManagerType
{
    /// <summary>The source loops until stopped.</summary>
    LOOP = 0,

    /// <summary>Played once; the item goes once it has ended.</summary>
    ONCE = 1,
}
