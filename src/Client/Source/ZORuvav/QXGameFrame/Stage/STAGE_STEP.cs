/*
 * Gives the steps of a stage change fixed numbers, 0 to 5, for ITransition.NotifyStageStep and its
 * EventRaise event.
 */
namespace ZORuvav;

#pragma warning disable CA1707, CA1028 // The steps a transition is told about, by their system names.
public enum STAGE_STEP
{
    STAGE_STEP_INIT = 0,
    STAGE_STEP_START = 1,
    STAGE_STEP_LOAD_SCENE = 2,
    STAGE_STEP_LOAD_CONTENT = 3,
    STAGE_STEP_END = 4,
    STAGE_STEP_HIDE = 5,
}
#pragma warning restore CA1707, CA1028
