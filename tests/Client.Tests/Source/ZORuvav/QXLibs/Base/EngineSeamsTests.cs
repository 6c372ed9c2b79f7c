using Engine;
using ZORuvav;

namespace Client.Tests.Base;

public sealed class EngineSeamsTests
{
    [Fact]
    public void PersistentDataPath_Default_FollowsTheEnginesDataFolder()
    {
        // The client's log folder and stores must land in the folder --data-dir names, not in a second default.
        string before = Application.PersistentDataPath;
        var chosen = Directory.CreateTempSubdirectory("seams-data-");
        try
        {
            EngineSeams.Reset();
            Application.PersistentDataPath = chosen.FullName;

            Assert.Equal(Application.PersistentDataPath, EngineSeams.PersistentDataPath());
        }
        finally
        {
            Application.PersistentDataPath = before;
            chosen.Delete(recursive: true);
        }
    }
}
