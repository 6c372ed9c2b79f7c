/*
 * Checks that one call of ProcessState.ResetForRun undoes changes made to static state. The
 * s_cases dictionary pairs, under a readable name, an action that changes a holder with an action
 * that asserts its start values. The theory receives only the name, looks up the pair, runs the
 * change, resets, and then runs the check. A new holder is covered by adding an entry, with no new
 * test method.
 */
using Engine;
using QXScript;
using RORariduv;
using ZORuvav;
using ZORuvav.Extensions.GameDebug;

namespace Client.Tests;

/// <summary>A run leaves the client's configuration holders changed; the next run finds them as a new process would.</summary>
public sealed class ProcessStateResetTests
{
    private const string Key = "0123456789abcdefghijklmnopqrstuv";

    /// <summary>
    /// Carries the performer seen before the reset from the change action to the check action of
    /// the same case, where NotSame needs the old reference to show that a new object was made.
    /// </summary>
    private static GraphicsSettingPerformer? s_performer;

    /// <summary>
    /// Computed on access rather than stored, so it reads s_cases after the static initializers
    /// have run, although it is declared above it. A stored value in this position would read null.
    /// </summary>
    public static TheoryData<string> Holders => [.. s_cases.Keys];

    private static readonly Dictionary<string, (Action Change, Action Check)> s_cases = new()
    {
        ["debug menu tables"] = (
            () =>
            {
                GameDebugConfig.frameTates.Add(15);
                GameDebugConfig.AAItems = [];
                GameDebugConfig.Levels.Clear();
                // Overwrites an element inside the collection, so the check passes only when the
                // contents are restored; keeping the same collection and resetting just the index
                // would fail.
                GameDebugConfig.resolutionValues[0] = 1;
                GameDebugConfig.resolutionIndex = 2;
            },
            () =>
            {
                Assert.Equal([-1, 60, 40, 30], GameDebugConfig.frameTates);
                Assert.Equal([0, 2, 4, 8], GameDebugConfig.AAItems);
                Assert.Equal(QualitySettings.Names, GameDebugConfig.Levels);
                Assert.Equal([Screen.Width, 1920, 1136], GameDebugConfig.resolutionValues);
                Assert.Equal(0, GameDebugConfig.resolutionIndex);
            }
        ),
        ["device table and performer"] = (
            () =>
            {
                s_performer = PerformConfig.setting;
                PerformConfig.config = "Mali|G71\t1\r\n";
                DeviceAssessment.DevicesInfoProvider = new ScriptDevicesInfoProvider(PerformConfig.config);
            },
            () =>
            {
                Assert.StartsWith("\r\nPowerVR|GX6850\t3\r\n", PerformConfig.config, StringComparison.Ordinal);
                Assert.NotSame(s_performer, PerformConfig.setting);
                Assert.Same(PerformConfig.setting, GraphicSettingPerformerBase.Instance);
                Assert.Null(DeviceAssessment.DevicesInfoProvider);
                Assert.Empty(DeviceAssessment.AllDevices);
            }
        ),
        ["body scramble key"] = (() => CustomParamTool.mixkey = Key, () => Assert.Null(CustomParamTool.mixkey)),
        ["game configuration"] = (() => QXGameConfig.Instance = new QXGameConfig(), () => Assert.IsType<ClientGameConfig>(QXGameConfig.Instance)),
        ["profiler panel and rows"] = (
            () =>
            {
                ProfilerScenePanel.inited = true;
                ProfilerTreeNode.inactiveColor = new Color(1f, 0f, 0f, 1f);
            },
            () =>
            {
                Assert.False(ProfilerScenePanel.inited);
                Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), ProfilerTreeNode.inactiveColor);
            }
        ),
    };

    [Theory]
    [MemberData(nameof(Holders))]
    public void ResetForRun_PutsTheHolderBackToItsStartValues(string holder)
    {
        var (change, check) = s_cases[holder];
        change();

        ProcessState.ResetForRun();

        check();
    }
}
