/// <summary>When a row of the action table runs: "set" means neither null nor empty.</summary>
internal enum ActionCondition
{
    Always,
    StrSet,
    JsonSet,
    StrAndJsonSet,
}
