using Engine;

// The client's half: the dev server compiles only the wire file, which has no engine to join.
public static partial class CustomParamTool
{
    // The key follows the run's packaged settings: a later run loads it again on first use.
    static CustomParamTool() => ProcessState.Register(ResetForRun);

    internal static void ResetForRun() => mixkey = null;
}
